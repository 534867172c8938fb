using System.Runtime;
using System.Runtime.CompilerServices;

namespace Quorvane.App;

/// <summary>
/// The runtime's own start-up profile: each start records which methods it compiled, and the next start compiles
/// those on spare cores ahead of the thread that needs them. The profile is a cache in the data folder; a missing,
/// stale (another build's) or damaged one only costs the speed-up, never the start. A native build compiles nothing
/// at run time: there it does nothing and leaves no folder.
/// </summary>
internal static class JitProfile
{
    public const string FolderName = "jit-cache";

    public const string FileName = "startup";

    /// <summary>Starts recording and replaying under <paramref name="dataDirectory"/>; the problem if the folder cannot be made.</summary>
    public static string? Start(string dataDirectory) => RuntimeFeature.IsDynamicCodeCompiled ? StartProfile(dataDirectory) : null;

    /// <summary>Ends the recording (writing the profile): only what the start compiled is compiled ahead next time.</summary>
    public static void Stop()
    {
        if (RuntimeFeature.IsDynamicCodeCompiled)
        {
            ProfileOptimization.StartProfile(null);
        }
    }

    private static string? StartProfile(string dataDirectory)
    {
        var folder = Path.Combine(dataDirectory, FolderName);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"no start-up profile ({e.Message})";
        }

        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(FileName);
        return null;
    }
}
