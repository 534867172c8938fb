namespace Quorvane.Engine.Raylib.Rendering;

/// <summary>
/// Measures what the FXAA pass costs on this machine: after the first frames (pictures painted, meshes uploaded),
/// frames alternate with and without it and each is timed to the finished picture. Medians of each, once full.
/// </summary>
internal sealed class AntiAliasProbe
{
    public const int WarmFrames = 30;
    public const int Samples = 24;

    private readonly double[] _plain = new double[Samples];
    private readonly double[] _fxaa = new double[Samples];
    private int _frame;
    private int _plainCount;
    private int _fxaaCount;

    /// <summary>This frame is timed.</summary>
    public bool Measuring => _frame >= WarmFrames && !Done;

    /// <summary>This frame is drawn through the pass.</summary>
    public bool FxaaThisFrame => Measuring && _frame % 2 == 0;

    public bool Done => _plainCount == Samples && _fxaaCount == Samples;

    /// <summary>Ends a frame: <paramref name="ms"/> is its time when it was measured.</summary>
    public void EndFrame(double ms)
    {
        if (Measuring)
        {
            if (FxaaThisFrame)
            {
                _fxaa[_fxaaCount++] = ms;
            }
            else
            {
                _plain[_plainCount++] = ms;
            }
        }

        _frame++;
    }

    public double PlainMs => Median(_plain);

    public double FxaaMs => Median(_fxaa);

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return (sorted[(sorted.Length - 1) / 2] + sorted[sorted.Length / 2]) / 2;
    }
}
