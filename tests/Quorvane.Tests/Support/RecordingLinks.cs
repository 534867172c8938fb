using Quorvane.Platform;

namespace Quorvane.Tests.Support;

/// <summary>A link opener that only writes down what it was asked to open.</summary>
public sealed class RecordingLinks(List<Uri> opened) : ILinkOpener
{
    public void Open(Uri link) => opened.Add(link);
}
