namespace Quorvane.Content;

/// <summary>The ring patterns a level draws from. Tune here: more 'H' and fewer '_' make a ring harder.</summary>
public static class RingLayouts
{
    /// <summary>The top ring: one wide gap and no hazard, a short turn away from the ball (which starts over slot 9).</summary>
    public static readonly RingLayout Start = new("GGGGGG__GGGG");

    public static readonly RingLayout[] Easy =
    {
        new("GGGGGGGGGG__"),
        new("GGGG__GGGGGG"),
        new("GGGGGGG__GGG"),
        new("GGGGGHGGGG__"),
        new("GG__GGGGGGGG"),
        new("GGGGG__GGGHG"),
    };

    public static readonly RingLayout[] Medium =
    {
        new("GGHGGG__GGGG"),
        new("GGGG_GGGHHGG"),
        new("HGGGGG_GGG_G"),
        new("GGHGG__GHGGG"),
        new("GG_GGGGHGGG_"),
        new("GGGGHH_GGGGG"),
    };

    public static readonly RingLayout[] Hard =
    {
        new("GHGG_GHGGG_H"),
        new("HHGG_GGGHHG_"),
        new("GGHHG_GGHHG_"),
        new("HGG_HGG_HGG_"),
        new("GHHHG__GGHHG"),
        new("HG_GHHG_GHHG"),
    };
}
