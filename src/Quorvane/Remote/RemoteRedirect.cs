using Quorvane.Common;

namespace Quorvane.Remote;

/// <summary>
/// Which redirects a fetch of the settings follows: at most <see cref="RemoteSettingsService.MaxRedirects"/>, to
/// http or https only, never from https down to http. A Location may be relative to the address that sent it.
/// </summary>
internal static class RemoteRedirect
{
    /// <summary>
    /// The address to ask next after <paramref name="followed"/> redirects, when <paramref name="from"/> answered with
    /// <paramref name="location"/>; null with why it is not followed.
    /// </summary>
    public static Uri? Next(Uri from, string? location, int followed, out string? problem)
    {
        problem = null;
        if (followed >= RemoteSettingsService.MaxRedirects)
        {
            problem = $"more than {RemoteSettingsService.MaxRedirects} redirects";
            return null;
        }

        if (string.IsNullOrWhiteSpace(location))
        {
            problem = "a redirect without a Location";
            return null;
        }

        if (!Uri.TryCreate(from, location.Trim(), out var to))
        {
            problem = $"a redirect to \"{LogText.Of(location)}\", which is no address";
            return null;
        }

        if (to.Scheme is not ("http" or "https"))
        {
            problem = $"a redirect to \"{LogText.Of(location)}\", which is not http or https";
            return null;
        }

        if (from.Scheme == "https" && to.Scheme == "http")
        {
            problem = $"a redirect from https down to \"{LogText.Of(location)}\"";
            return null;
        }

        return to;
    }

    public static bool IsRedirect(int status) => status is 301 or 302 or 303 or 307 or 308;
}
