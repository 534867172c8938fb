namespace Quorvane.Bench.Report;

/// <summary>
/// One measured figure of the performance report: what it is, its value, and the target it is held to. A figure
/// passes when its value is at most the target (every target is an upper bound: time, bytes, a ratio).
/// </summary>
public readonly record struct Figure(string Name, double Value, string Unit, double Target)
{
    public bool Passes => Value <= Target;

    public double Ratio => Target == 0 ? (Value == 0 ? 0 : double.PositiveInfinity) : Value / Target;

    /// <summary>A bench's own listing of its figures, one line each.</summary>
    public static int PrintAll(IEnumerable<Figure> figures)
    {
        foreach (var f in figures)
        {
            Console.WriteLine(FormattableString.Invariant($"  {f.Name,-52} {f.Value,10:0.###} {f.Unit,-3} (target {f.Target:0.###})"));
        }

        return 0;
    }
}
