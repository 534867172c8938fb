using Quorvane.App;

namespace Quorvane.Tests.App;

public sealed class JitProfileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvane-jit-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void A_data_folder_that_cannot_hold_the_profile_is_reported_not_thrown()
    {
        // A file where the data folder should be: neither it nor the cache under it can be made.
        File.WriteAllText(_folder, "not a folder");

        var problem = JitProfile.Start(_folder);

        Assert.StartsWith("no start-up profile (", problem);
        Assert.True(File.Exists(_folder));
    }

    public void Dispose()
    {
        File.Delete(_folder);
    }
}
