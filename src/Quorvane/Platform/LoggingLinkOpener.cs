using Quorvane.Engine.Logging;

namespace Quorvane.Platform;

/// <summary>Headless runs open no links: they log what a player's click would open.</summary>
public sealed class LoggingLinkOpener : ILinkOpener
{
    private readonly Log _log;

    public LoggingLinkOpener(Log log) => _log = log;

    public void Open(Uri link) => _log.Info($"Link not opened in a headless run: {link.AbsoluteUri}");
}
