namespace Quorvane.Sandbox;

/// <summary>The three sandbox networks; the order seeds their random streams.</summary>
internal enum AdNetwork
{
    Admob,
    Fb,
    Ovanta,
}
