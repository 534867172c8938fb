/*
 * Selects the networks AdMediation asks; only Allads walks its order lists.
 */
namespace Quorvane.Ads;

public enum ADSource
{
    None = 0,
    Admob = 1,
    Fb = 2,
    Ovanta = 3,
    Allads = 4,
}
