using Quorvane.Engine.Core;

namespace Quorvane.Engine.UI;

/// <summary>A game-supplied picture: paint into <paramref name="rect"/> (canvas units) with the element's colour.</summary>
public delegate void SpritePaint(ISpritePainter painter, UiRect rect, Color color);
