/*
 * Runs a RaiseChannel on a socket in a temporary folder and asks it from the same process, as a
 * second start would. Each WindowState becomes the callback given to the channel, whose result
 * decides the answer that Ask returns. Once the channel is disposed, Ask has nobody to reach and
 * returns null. The other tests check where SocketPath puts the socket and when it finds no place
 * for one.
 */
using Quorvane.App;
using Quorvane.Engine.Logging;

namespace Quorvane.Tests.App;

/// <summary>What a second start hears from the game holding its folder, for each state of that game's window.</summary>
public sealed class RaiseChannelTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvane-raise-" + Guid.NewGuid().ToString("N"));

    public RaiseChannelTests() => Directory.CreateDirectory(_folder);

    public enum WindowState
    {
        None,
        Raises,
        Closing,
        Hung,
    }

    private string SocketPath => Path.Combine(_folder, "quorvane.sock");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(WindowState.None, RaiseChannel.NoWindow)]
    [InlineData(WindowState.Raises, RaiseChannel.Raised)]
    [InlineData(WindowState.Closing, RaiseChannel.NotRaised)]
    [InlineData(WindowState.Hung, RaiseChannel.NotRaised)]
    public async Task The_answer_says_whether_the_window_came_up(WindowState window, string answer)
    {
        var log = new Log();
        var lines = new CaptureLogSink();
        log.AddSink(lines);
        // A null task means that there is no window at all, while a task ending in false means a
        // window that did not come up. Hung yields a task that never completes, so the channel has
        // to give up waiting by itself to answer NotRaised.
        Func<Task<bool>?> raise = window switch
        {
            WindowState.None => () => null,
            WindowState.Raises => () => Task.FromResult(true),
            WindowState.Closing => () => Task.FromResult(false),
            _ => () => new TaskCompletionSource<bool>().Task,
        };

        // A socket file a killed run left behind is replaced.
        File.WriteAllText(SocketPath, "stale");
        using (var channel = new RaiseChannel(SocketPath, raise, log, TimeSpan.FromMilliseconds(200)))
        {
            // Asking before the channel listens would find only the stale file, so the test waits
            // for Listening first.
            Assert.True(await channel.Listening.WaitAsync(Patience));

            Assert.Equal(answer, RaiseChannel.Ask(SocketPath, Patience));
            Assert.Contains(lines.Lines, l => l.Message.StartsWith("Another start on this data folder", StringComparison.Ordinal));
        }

        // Disposal removes the socket file, so the next start finds neither a listener nor a
        // leftover.
        Assert.False(File.Exists(SocketPath));
        Assert.Null(RaiseChannel.Ask(SocketPath, Patience));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_socket_is_in_the_runtime_folder_when_there_is_one_else_in_the_data_folder(bool runtime)
    {
        var data = Path.Combine(_folder, "data");
        // The lookup answers for XDG_RUNTIME_DIR alone and only when the row asks for it; null
        // makes the data folder the fallback.
        var path = RaiseChannel.SocketPath(data, name => name == "XDG_RUNTIME_DIR" && runtime ? _folder : null);

        Assert.Equal(runtime ? _folder : data, Path.GetDirectoryName(path));

        // One socket per data folder.
        Assert.NotEqual(path, RaiseChannel.SocketPath(data + "2", name => name == "XDG_RUNTIME_DIR" && runtime ? _folder : null));
    }

    [Fact]
    public void A_data_folder_too_deep_for_a_socket_has_none_without_a_runtime_folder()
    {
        // A Unix socket address holds only about a hundred bytes of path, and this folder alone
        // has 121 characters. With a runtime folder the same data folder does get a path, so its
        // length must not carry over into the socket's.
        Assert.Null(RaiseChannel.SocketPath("/" + new string('d', 120), _ => null));
        Assert.NotNull(RaiseChannel.SocketPath("/" + new string('d', 120), name => name == "XDG_RUNTIME_DIR" ? _folder : null));
    }
}
