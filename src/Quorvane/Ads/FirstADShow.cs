/*
 * Chooses between two ad networks; Fb, being 0, is the default value.
 */
namespace Quorvane.Ads;

public enum FirstADShow
{
    Fb = 0,
    Ovanta = 1,
}
