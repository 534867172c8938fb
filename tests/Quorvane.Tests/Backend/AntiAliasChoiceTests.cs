/*
 * Pins down how the anti-aliasing mode is chosen, in the order the choice is made. TryParse reads
 * the flag, WantsMultisampledWindow decides before a window exists, and Open settles the mode from
 * the renderer's name and what the window got. When Open leaves Auto, frame times are needed:
 * AntiAliasProbe collects them and Settle turns them into Fxaa or Off. The tables hold the rules,
 * so a changed rule means a changed row.
 */
using Quorvane.Engine.Raylib.Rendering;

namespace Quorvane.Tests.Backend;

public sealed class AntiAliasChoiceTests
{
    /// <summary>
    /// The Radeon row mentions LLVM although it is hardware, so a match on "LLVM" alone would be
    /// wrong. An empty or null name does not count as software.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void A_software_renderer_is_known_by_its_name(string? renderer, bool software)
    {
        Assert.Equal(software, AntiAliasChoice.IsSoftware(renderer));
    }

    /// <summary>
    /// An explicit Msaa wins even when software rendering is forced. Auto needs both a GPU node and
    /// no forced software, and the remaining modes do not ask for samples.
    /// </summary>
    [Theory]
    [InlineData(AntiAliasMode.Msaa, true, false, true)]
    [InlineData(AntiAliasMode.Auto, false, true, true)]
    [InlineData(AntiAliasMode.Auto, true, true, false)]
    [InlineData(AntiAliasMode.Auto, false, false, false)]
    [InlineData(AntiAliasMode.Fxaa, false, true, false)]
    [InlineData(AntiAliasMode.Off, false, true, false)]
    public void The_window_is_multisampled_when_asked_or_where_a_gpu_is_likely(AntiAliasMode requested, bool softwareForced, bool gpuNode, bool multisampled)
    {
        Assert.Equal(multisampled, AntiAliasChoice.WantsMultisampledWindow(requested, softwareForced, gpuNode));
    }

    /// <summary>
    /// Under Auto, a window that did get samples settles on Msaa whatever the renderer. Without
    /// samples, a software or unknown renderer stays Auto, which means measure first, while a known
    /// GPU takes Fxaa. Msaa that was asked for but not obtained becomes Off, not Fxaa.
    /// </summary>
    [Theory]
    [InlineData(AntiAliasMode.Auto, "NVIDIA GeForce RTX 3060/PCIe/SSE2", true, AntiAliasMode.Msaa)]
    [InlineData(AntiAliasMode.Auto, "llvmpipe (LLVM 15.0.6, 256 bits)", false, AntiAliasMode.Auto)]
    [InlineData(AntiAliasMode.Auto, null, false, AntiAliasMode.Auto)]
    [InlineData(AntiAliasMode.Auto, "Mesa Intel(R) UHD Graphics 620", false, AntiAliasMode.Fxaa)]
    [InlineData(AntiAliasMode.Auto, "llvmpipe (LLVM 15.0.6, 256 bits)", true, AntiAliasMode.Msaa)]
    [InlineData(AntiAliasMode.Msaa, "llvmpipe (LLVM 15.0.6, 256 bits)", true, AntiAliasMode.Msaa)]
    [InlineData(AntiAliasMode.Msaa, "llvmpipe (LLVM 15.0.6, 256 bits)", false, AntiAliasMode.Off)]
    [InlineData(AntiAliasMode.Fxaa, "NVIDIA GeForce RTX 3060/PCIe/SSE2", true, AntiAliasMode.Fxaa)]
    [InlineData(AntiAliasMode.Off, "NVIDIA GeForce RTX 3060/PCIe/SSE2", true, AntiAliasMode.Off)]
    public void The_opened_window_settles_the_mode_or_asks_for_a_measurement(AntiAliasMode requested, string? renderer, bool multisampled, AntiAliasMode expected)
    {
        var (mode, reason) = AntiAliasChoice.Open(requested, renderer, multisampled);

        Assert.Equal(expected, mode);
        Assert.False(string.IsNullOrWhiteSpace(reason));
        Assert.DoesNotContain('\n', reason);
    }

    /// <summary>
    /// The rows fit a limit of a quarter over the plain time, inclusive: 4.0 ms allows 5.0 but not
    /// 5.04. A flat allowance of 1 ms would fail the last row, where 0.0 against 1.0 gives Off.
    /// </summary>
    [Theory]
    [InlineData(4.0, 4.8, AntiAliasMode.Fxaa)]
    [InlineData(4.0, 5.0, AntiAliasMode.Fxaa)]
    [InlineData(4.0, 5.04, AntiAliasMode.Off)]
    [InlineData(4.0, 8.0, AntiAliasMode.Off)]
    [InlineData(0.0, 1.0, AntiAliasMode.Off)]
    public void On_a_software_renderer_the_pass_stays_only_within_its_budget(double plainMs, double fxaaMs, AntiAliasMode expected)
    {
        var (mode, reason) = AntiAliasChoice.Settle("llvmpipe (LLVM 15.0.6, 256 bits)", plainMs, fxaaMs);

        Assert.Equal(expected, mode);
        Assert.Contains("llvmpipe", reason, StringComparison.Ordinal);
    }

    /// <summary>
    /// Names match by exact case, and a null expectation means that parsing must fail.
    /// </summary>
    [Theory]
    [InlineData("auto", AntiAliasMode.Auto)]
    [InlineData("msaa", AntiAliasMode.Msaa)]
    [InlineData("fxaa", AntiAliasMode.Fxaa)]
    [InlineData("off", AntiAliasMode.Off)]
    [InlineData("none", null)]
    [InlineData("Auto", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void The_flag_names_one_of_four_modes(string? text, AntiAliasMode? expected)
    {
        var ok = AntiAliasChoice.TryParse(text, out var mode);

        Assert.Equal(expected is not null, ok);
        if (expected is { } e)
        {
            Assert.Equal(e, mode);
        }
    }

    [Fact]
    public void The_probe_times_frames_with_and_without_the_pass_in_turn_after_the_first()
    {
        var probe = new AntiAliasProbe();
        var fxaaFrames = 0;
        var frames = 0;
        // The frame cap ends the loop if the probe never reports Done.
        while (!probe.Done && frames < 1000)
        {
            // Read before EndFrame, which may move the probe on to its next state; the time
            // reported must belong to the frame just described.
            var measured = probe.Measuring;
            Assert.True(measured || !probe.FxaaThisFrame);
            fxaaFrames += probe.FxaaThisFrame ? 1 : 0;

            // Through the pass a frame costs 6 ms, without it 4 ms; the warm frames are slow and must not count.
            probe.EndFrame(measured ? (probe.FxaaThisFrame ? 6.0 : 4.0) : 50.0);
            frames++;
        }

        Assert.True(probe.Done);
        Assert.Equal(AntiAliasProbe.WarmFrames + (2 * AntiAliasProbe.Samples), frames);
        Assert.Equal(AntiAliasProbe.Samples, fxaaFrames);
        // Every sample of a kind is the same, so this proves that times land in the right group
        // and warm frames in neither, not how samples are combined.
        Assert.Equal(4.0, probe.PlainMs);
        Assert.Equal(6.0, probe.FxaaMs);
    }
}
