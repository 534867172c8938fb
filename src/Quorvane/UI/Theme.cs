/*
 * Holds one set of colours, which SetGameTheme copies onto the scene's materials and ballColor.
 */
using Quorvane.Engine.Core;

namespace Quorvane.UI;

/// <summary>The colours of one theme.</summary>
public sealed class Theme
{
    public Color steberColor;
    public Color platfromColor;
    public Color enmeyColor;
    /// <summary>
    /// SetGameTheme reads index 0 as the sky's top and index 1 as its bottom.
    /// </summary>
    public Color[] backGroundColor = new Color[2];
    public Color ballColor;
}
