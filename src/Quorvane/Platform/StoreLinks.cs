using Quorvane.Engine.Logging;

namespace Quorvane.Platform;

/// <summary>
/// Store pages: "https://" + the store host + "/store/apps/details?id=" + the escaped package identifier. Only a
/// package name (dot-separated segments of ASCII letters, digits and underscores, each starting with a letter) makes a
/// link, so nothing in an identifier can reach the opener as anything but a plain query value.
/// </summary>
public static class StoreLinks
{
    public const string DetailsPath = "/store/apps/details";

    public static bool IsPackageId(string? id)
    {
        if (string.IsNullOrEmpty(id))
        {
            return false;
        }

        var segments = id.Split('.');
        if (segments.Length < 2)
        {
            return false;
        }

        foreach (var segment in segments)
        {
            if (segment.Length == 0 || !char.IsAsciiLetter(segment[0]))
            {
                return false;
            }

            foreach (var c in segment)
            {
                if (!char.IsAsciiLetterOrDigit(c) && c != '_')
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>The store page of <paramref name="packageId"/>, or null (logged) when it is not a package name.</summary>
    public static Uri? PageOf(string host, string packageId, Log log)
    {
        if (!IsPackageId(packageId))
        {
            log.Warning($"Store link refused: \"{packageId}\" is not a package identifier");
            return null;
        }

        return new Uri("https://" + host + DetailsPath + "?id=" + Uri.EscapeDataString(packageId));
    }

    /// <summary>
    /// Opens the store page of <paramref name="packageId"/> when it is a package name; a host with no opener (a
    /// headless run) only logs the page.
    /// </summary>
    public static void Open(ILinkOpener? opener, string host, string packageId, Log log)
    {
        if (PageOf(host, packageId, log) is not { } page)
        {
            return;
        }

        if (opener is null)
        {
            log.Info($"Link not opened, no opener: {page.AbsoluteUri}");
            return;
        }

        opener.Open(page);
    }
}
