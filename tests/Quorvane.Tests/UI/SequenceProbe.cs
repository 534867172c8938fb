using Quorvane.Engine.Core;

namespace Quorvane.Tests.UI;

/// <summary>A bare component to run a timed sequence on.</summary>
internal sealed class SequenceProbe : Behaviour
{
}
