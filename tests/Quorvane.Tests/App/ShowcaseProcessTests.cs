using System.Buffers.Binary;
using Quorvane.Autoplay;
using Quorvane.Tests.Notifications;

namespace Quorvane.Tests.App;

/// <summary>The real showcase in a window: every picture written at the window's size, nothing of the player's touched.</summary>
public sealed class ShowcaseProcessTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvane-showcase-test-" + Guid.NewGuid().ToString("N"));

    public ShowcaseProcessTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [XvfbFact]
    public void The_showcase_writes_every_picture_and_leaves_the_players_folders_and_session_alone()
    {
        var manager = new FakeServiceManager(Path.Combine(_folder, "manager"), Path.Combine(_folder, "config", "systemd", "user"), ServiceManagerKind.Working);
        var pictures = Path.Combine(_folder, "pictures");
        using var x = new XvfbServer();
        using var app = new AppProcess(_folder, ["--showcase", pictures, "--size", "540x960"], new Dictionary<string, string?>
        {
            ["DISPLAY"] = x.Display,
            ["WAYLAND_DISPLAY"] = null,
            ["HOME"] = Path.Combine(_folder, "home"),
            ["XDG_DATA_HOME"] = Path.Combine(_folder, "data"),
            ["TMPDIR"] = Directory.CreateDirectory(Path.Combine(_folder, "tmp")).FullName,
            ["DBUS_SESSION_BUS_ADDRESS"] = string.Empty,
            ["PATH"] = manager.SearchPath + Path.PathSeparator + "/usr/bin" + Path.PathSeparator + "/bin",
        });

        Assert.Equal(0, app.WaitForExit(TimeSpan.FromSeconds(180)));
        Assert.Equal(Showcase.Pictures.Select(p => p + ".png").Order(StringComparer.Ordinal), Directory.GetFiles(pictures).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        foreach (var file in Directory.GetFiles(pictures))
        {
            // The PNG's header: its signature, then the width and height of its first chunk.
            var head = File.ReadAllBytes(file).AsSpan(0, 24);
            Assert.True(head[..8].SequenceEqual(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0d, 0x0a, 0x1a, 0x0a }), file);
            Assert.Equal((540, 960), (BinaryPrimitives.ReadInt32BigEndian(head[16..]), BinaryPrimitives.ReadInt32BigEndian(head[20..])));
        }

        // A fresh player on a folder of its own: no progress, log, window settings or reminder of this user's.
        foreach (var folder in new[] { "data", "state", "config", "home" })
        {
            Assert.False(Directory.Exists(Path.Combine(_folder, folder, "quorvane")), folder);
        }

        Assert.Empty(manager.Calls);

        // Its own folder, made under the temporary folder, is gone.
        Assert.Empty(Directory.GetDirectories(Path.Combine(_folder, "tmp"), "quorvane-*").Select(Path.GetFileName));
    }
}
