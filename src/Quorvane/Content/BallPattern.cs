namespace Quorvane.Content;

/// <summary>The black details a ball skin carries over its theme colour.</summary>
public enum BallPattern
{
    Plain,
    Band,
    Eight,
    Panda,
    Stripes,
    Dots,
    Seam,
    Cap,
    Eyes,
    Ring,
}
