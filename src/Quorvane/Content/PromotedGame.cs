using Quorvane.Engine.Core;
using Quorvane.Engine.UI;

namespace Quorvane.Content;

/// <summary>One game of the more-games scene: its name, a line about it, its colour and its picture.</summary>
public sealed record PromotedGame(string Name, string Tagline, Color Colour, Sprite Picture);
