using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.UI;
using Raylib_cs;
using Image = Quorvane.Engine.UI.Image;

namespace Quorvane.Engine.Raylib.UI;

/// <summary>
/// The planning walk of the interface: for every node of the frame's layout, whether its label and its image are
/// drawn from a picture of the atlas (painted now when its look changed) or directly, and the pictures' cache with
/// its budget and its sweeps. <see cref="UiDrawer"/> draws what it planned.
/// </summary>
internal static class UiPlanner
{
    // Finished labels, painted once and drawn as one quad until their look changes.
    private const long LabelBudgetBytes = 12L << 20;
    // Long enough that the next level's interface finds the last one's pictures; room is made earlier when needed.
    private const int IdleFrames = 60 * 60 * 5;

    // A destroyed element's picture waits this long for a new element that looks the same, then goes with it.
    private const int GoneIdleFrames = 180;
    private const int GoneSweepFrames = 60;
    private const int ResetFrames = 120;

    // Icons and glossy balls: many overlapping shapes (and eight more passes for an outline) painted once.
    private const long SpriteBudgetBytes = 8L << 20;
    private const int MaxPictureBytes = 2 << 20;
    private static readonly PictureCache<Label, CachedLook<LabelLook>> Labels = new(LabelBudgetBytes, IdleFrames, GiveBack);
    private static readonly PictureCache<Image, CachedLook<SpriteLook>> Sprites = new(SpriteBudgetBytes, IdleFrames, GiveBack);
    private static CachedLook<LabelLook>?[] _labelPlan = new CachedLook<LabelLook>?[128];
    private static CachedLook<SpriteLook>?[] _spritePlan = new CachedLook<SpriteLook>?[128];
    private static long _frame;
    internal static readonly UiPictureAtlas Atlas = new();

    private static int _fontGeneration;
    private static bool _atlasFull;
    private static long _lastReset;

    /// <summary>The frame's plan of every node: from its picture (painted now if its look changed) or drawn directly.</summary>
    internal static void Plan(ReadOnlySpan<UiNode> nodes, float scale, Vector2 offset)
    {
        UiFonts.Load();
        if (_fontGeneration != UiFonts.Generation)
        {
            // Sharper faces took over: every picture of a label is painted again with them.
            _fontGeneration = UiFonts.Generation;
            Atlas.Reset();
        }

        UiDrawer.Map(scale, offset);
        _frame++;
        UiDrawer.Painter.Begin(scale);
        if (_labelPlan.Length < nodes.Length)
        {
            _labelPlan = new CachedLook<LabelLook>?[nodes.Length * 2];
            _spritePlan = new CachedLook<SpriteLook>?[nodes.Length * 2];
        }

        // Our shapes come in either winding: no culling while they are in the batch. Nothing spills into the bars.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        UiDrawer.Premultiplied();
        var caching = Atlas.EnsureFor(Raylib_cs.Raylib.GetRenderWidth());
        if (_atlasFull && _frame - _lastReset > ResetFrames)
        {
            // Full: start over, and every picture still in use is painted again. Not more often than this, so a
            // screen whose pictures do not all fit draws the rest directly rather than painting every frame.
            Atlas.Reset();
            _atlasFull = false;
            _lastReset = _frame;
        }

        for (var i = 0; i < nodes.Length; i++)
        {
            _spritePlan[i] = caching ? PlanSprite(in nodes[i]) : null;
            _labelPlan[i] = caching ? PlanLabel(in nodes[i]) : null;
        }

        Atlas.Finish();
    }

    internal static CachedLook<SpriteLook>? SpriteOf(int node) => _spritePlan[node];

    internal static CachedLook<LabelLook>? LabelOf(int node) => _labelPlan[node];

    /// <summary>The frame is drawn: its plan is let go, and pictures over budget or long gone with it.</summary>
    internal static void EndFrame(int nodes)
    {
        Array.Clear(_labelPlan, 0, nodes);
        Array.Clear(_spritePlan, 0, nodes);
        Labels.Trim(_frame);
        Sprites.Trim(_frame);
        if (_frame % GoneSweepFrames == 0)
        {
            Labels.DropWhere(_frame, static (owner, _, used, frame) => frame - used > GoneIdleFrames && !GameObject.Alive(owner));
            Sprites.DropWhere(_frame, static (owner, _, used, frame) => frame - used > GoneIdleFrames && !GameObject.Alive(owner));
        }
    }

    /// <summary>Lets every cached picture go; call before the window closes.</summary>
    internal static void Unload()
    {
        Labels.Clear();
        Sprites.Clear();
        Atlas.Unload();
    }

    // ---------- cached labels ----------

    /// <summary>
    /// Decides how a node's label is drawn this frame: from its picture (painted now if its look changed and then held
    /// still for a frame), or directly (null) while its look keeps changing or when it has no label.
    /// </summary>
    private static CachedLook<LabelLook>? PlanLabel(in UiNode node)
    {
        if (node.Label is not { Enabled: true } label)
        {
            return null;
        }

        var scale = MathF.Abs(node.Scale.Y);
        var rect = node.Rect;
        if (!UiDrawer.LayOut(label, rect, scale, out var lines, out var top))
        {
            return null;
        }

        var outline = node.Image is { Enabled: true } ? null : node.Outline is { Enabled: true } ol ? ol : null;
        var key = new LabelLook(lines, label.Color.WithAlpha(1f), label.EffectColor, label.Effect, label.EffectDistance, label.FontSize, label.Weight,
            label.LetterSpacing, label.LineSpacing, label.Alignment, scale, UiDrawer.Scale, outline?.Color ?? default, outline is null ? 0f : MathF.Max(outline.Distance.X, outline.Distance.Y));

        // The block's anchor: its top at the line's alignment point.
        var ax = UiDrawer.LineX(label.Alignment, rect.Left, rect.Center.X, rect.Right, 0f);
        var anchor = UiDrawer.Offset + new Vector2(ax, top) * UiDrawer.Scale;
        var look = Plan(Labels, label, key, anchor, out var make);
        if (look is null || (make && !Paint(label, look, key, lines, rect, top, scale, outline, anchor)))
        {
            return null;
        }

        look.DrawAt = look.TopLeft + (anchor - look.Anchor);
        return look;
    }

    /// <summary>
    /// Decides how a node's image is drawn this frame: from its picture when it is an icon or a glossy ball shown
    /// whole (painted again when its look changed and then held for a frame), or directly (null).
    /// </summary>
    private static CachedLook<SpriteLook>? PlanSprite(in UiNode node)
    {
        if (node.Image is not { Enabled: true } image || image.Sprite is not { } sprite)
        {
            return null;
        }

        // Discs, pills and rings too: drawn directly each is a fan of thin fringe triangles the software renderer
        // sets up one by one, where its picture is one quad. Plain rectangles stay direct (a large panel would take
        // the atlas's room for two triangles' worth of work).
        var worth = sprite.Kind is SpriteKind.Ball or SpriteKind.RoundedRectangle or SpriteKind.Circle or SpriteKind.Ring
            || (sprite.Kind is not (SpriteKind.Rectangle or SpriteKind.Custom) && sprite.Shapes.Count > 0);
        var color = image.EffectiveColor;
        var rect = node.Rect;
        var partial = image.FillMethod != FillMethod.None && image.FillAmount < 1f;
        if (!worth || partial || color.A <= 0f || rect.Width <= 0f || rect.Height <= 0f)
        {
            return null;
        }

        var outline = node.Outline is { Enabled: true } ol ? ol : null;
        if (outline is not null && MathF.Abs(image.Color.A - color.A) > 1e-4f)
        {
            // The outline fades with the image's own alpha, the sprite with its tint too: one fade cannot do both.
            return null;
        }

        var minScale = MathF.Min(MathF.Abs(node.Scale.X), MathF.Abs(node.Scale.Y));
        var outlineWidth = outline is null ? 0f : MathF.Max(outline.Distance.X, outline.Distance.Y) * minScale;
        var key = new SpriteLook(sprite, color.WithAlpha(1f), rect.Width, rect.Height, minScale, UiDrawer.Scale, outline?.Color ?? default, outlineWidth);
        var anchor = UiDrawer.Offset + rect.Min * UiDrawer.Scale;
        var look = Plan(Sprites, image, key, anchor, out var make);
        if (look is null)
        {
            return null;
        }

        if (make)
        {
            var reach = outlineWidth + MathF.Min(rect.Width, rect.Height) * 0.15f;
            var margin = reach * UiDrawer.Scale + 2f;
            var x0 = (int)MathF.Floor(anchor.X - margin);
            var y0 = (int)MathF.Floor(anchor.Y - margin);
            var x1 = (int)MathF.Ceiling(anchor.X + rect.Width * UiDrawer.Scale + margin);
            var y1 = (int)MathF.Ceiling(anchor.Y + rect.Height * UiDrawer.Scale + margin);
            if (!BeginPaint(Sprites, image, look, x0, y0, x1 - x0, y1 - y0))
            {
                return null;
            }

            if (outline is not null)
            {
                UiDrawer.DrawImageOutline(image, rect, minScale, outline, 1f);
            }

            var box = sprite.PreserveAspect ? UiDrawer.Square(rect) : rect;
            UiDrawer.DrawSprite(sprite, rect, box, key.Color, minScale);
            EndPaint(look, key, anchor);
        }

        look.DrawAt = look.TopLeft + (anchor - look.Anchor);
        return look;
    }

    /// <summary>
    /// The cached look of <paramref name="owner"/> if it is to be drawn from its picture, with <paramref name="make"/>
    /// set when the picture must be painted first; null while the look keeps changing.
    /// </summary>
    private static CachedLook<TKey>? Plan<TOwner, TKey>(PictureCache<TOwner, CachedLook<TKey>> cache, TOwner owner, in TKey key, Vector2 anchor, out bool make)
        where TOwner : notnull
        where TKey : struct, IEquatable<TKey>, ILook<TKey>
    {
        if (cache.TryGet(owner, _frame, out var look))
        {
            look.Changes = look.Seen.Equals(key) ? 0 : look.Changes + 1;
        }

        if (look is null && Adopt(cache, owner, key, anchor) is { } adopted)
        {
            look = adopted;
        }

        if (look is null)
        {
            look = new CachedLook<TKey> { LastAnchor = anchor };
            cache.Set(owner, look, 0, _frame);
            make = true;
        }
        else if (IsCurrent(look, key))
        {
            // Held still at another fraction of a pixel than it was painted at: paint again, so it stays sharp.
            var moved = look.LastAnchor != anchor;
            var shift = anchor - look.Anchor;
            make = !moved && (MathF.Abs(shift.X - MathF.Round(shift.X)) > 1e-3f || MathF.Abs(shift.Y - MathF.Round(shift.Y)) > 1e-3f);
        }
        else
        {
            // A change is painted at once; one that goes on frame after frame is drawn directly until it settles.
            make = look.Changes <= 1;
        }

        var changing = !make && !IsCurrent(look, key);
        look.Seen = key;
        look.LastAnchor = anchor;
        return changing ? null : look;
    }

    /// <summary>
    /// A picture painted for an element that is gone or has not been drawn for a while, that looks just as
    /// <paramref name="owner"/> does now and stands a whole number of pixels from it: handed over instead of painted
    /// again. A new level's interface is mostly the last one's, so its first frame paints little.
    /// </summary>
    private static CachedLook<TKey>? Adopt<TOwner, TKey>(PictureCache<TOwner, CachedLook<TKey>> cache, TOwner owner, in TKey key, Vector2 anchor)
        where TOwner : notnull
        where TKey : struct, IEquatable<TKey>, ILook<TKey>
    {
        // An element still on screen keeps its picture: only one that is gone, or was not drawn last frame, gives it up.
        if (!cache.TryFind((key, anchor), static (from, look, used, wanted) => used < _frame && (used < _frame - 1 || !GameObject.Alive(from))
                && look.Made && look.Generation == Atlas.Generation && WholePixels(wanted.anchor - look.Anchor) && look.Key.LooksLike(wanted.key),
                out var from, out var found))
        {
            return null;
        }

        cache.Move(from, owner, _frame);
        found.Key = key;
        found.Seen = key;
        found.Changes = 0;
        found.LastAnchor = anchor;
        return found;
    }

    private static bool WholePixels(Vector2 shift) => MathF.Abs(shift.X - MathF.Round(shift.X)) <= 1e-3f && MathF.Abs(shift.Y - MathF.Round(shift.Y)) <= 1e-3f;

    /// <summary>The picture holds <paramref name="key"/>'s look and lives in the atlas as it is now.</summary>
    private static bool IsCurrent<TKey>(CachedLook<TKey> look, in TKey key)
        where TKey : struct, IEquatable<TKey> => look.Made && look.Generation == Atlas.Generation && look.Key.Equals(key);

    /// <summary>Readies <paramref name="look"/>'s picture for the pixels given and starts painting; false when it cannot have one.</summary>
    private static bool BeginPaint<TOwner, TKey>(PictureCache<TOwner, CachedLook<TKey>> cache, TOwner owner, CachedLook<TKey> look, int x0, int y0, int width, int height)
        where TOwner : notnull
        where TKey : struct, IEquatable<TKey>
    {
        if (width <= 0 || height <= 0 || (long)width * height * 4 > MaxPictureBytes)
        {
            GiveBack(look);
            return false;
        }

        int slotWidth = UiPictureAtlas.Round(width), slotHeight = UiPictureAtlas.Round(height);
        var keep = look.Generation == Atlas.Generation && slotWidth <= look.SlotWidth && slotHeight <= look.SlotHeight;
        if (!keep)
        {
            GiveBack(look);
            if (!Allocate(slotWidth, slotHeight, out var sx, out var sy))
            {
                _atlasFull = true;
                return false;
            }

            (look.SlotX, look.SlotY, look.SlotWidth, look.SlotHeight) = (sx, sy, slotWidth, slotHeight);
            look.Generation = Atlas.Generation;
            cache.Set(owner, look, (long)slotWidth * slotHeight * 4, _frame);
        }

        Atlas.Begin(look.SlotX, look.SlotY, look.SlotWidth, look.SlotHeight);
        Rlgl.DisableBackfaceCulling();
        Rlgl.Translatef(UiDrawer.Offset.X - x0 + look.SlotX, UiDrawer.Offset.Y - y0 + look.SlotY, 0f);
        Rlgl.Scalef(UiDrawer.Scale, UiDrawer.Scale, 1f);
        look.TopLeft = new Vector2(x0, y0);
        look.Width = width;
        look.Height = height;
        return true;
    }

    /// <summary>
    /// A slot in the atlas, making room first from the pictures not drawn this frame, the one drawn longest ago first;
    /// false when even that leaves none (the atlas then starts over).
    /// </summary>
    private static bool Allocate(int width, int height, out int x, out int y)
    {
        while (!Atlas.Allocate(width, height, out x, out y))
        {
            var label = Labels.TryGetOldest(_frame, out var labelUsed);
            var sprite = Sprites.TryGetOldest(_frame, out var spriteUsed);
            if (!label && !sprite)
            {
                return false;
            }

            if (label && (!sprite || labelUsed <= spriteUsed))
            {
                Labels.DropOldest(_frame);
            }
            else
            {
                Sprites.DropOldest(_frame);
            }
        }

        return true;
    }

    /// <summary>Hands a picture's slot back to the atlas.</summary>
    private static void GiveBack<TKey>(CachedLook<TKey> look)
        where TKey : struct, IEquatable<TKey>
    {
        Atlas.Free(look.Generation, look.SlotX, look.SlotY, look.SlotWidth, look.SlotHeight);
        look.Release();
    }

    private static void EndPaint<TKey>(CachedLook<TKey> look, in TKey key, Vector2 anchor)
        where TKey : struct, IEquatable<TKey>
    {
        Atlas.End();
        look.Key = key;
        look.Made = true;
        look.Anchor = anchor;
    }

    /// <summary>Paints a label's finished look at full opacity into its picture; false when it cannot have one.</summary>
    private static bool Paint(Label label, CachedLook<LabelLook> look, in LabelLook key, IReadOnlyList<RichTextLine> lines, UiRect rect, float top, float scale, Outline? outline, Vector2 anchor)
    {
        // The block's extent round the anchor, and room for the effects and the glyphs' overhang.
        UiDrawer.MeasureLines(label, lines, scale);
        float left = float.MaxValue, right = float.MinValue, bottom = 0f, largest = 0f;
        for (var i = 0; i < lines.Count; i++)
        {
            var w = UiDrawer.LineWidths[i];
            var x = UiDrawer.LineX(label.Alignment, 0f, 0f, 0f, w);
            left = MathF.Min(left, x);
            right = MathF.Max(right, x + w);
            var size = lines[i].Size * scale;
            largest = MathF.Max(largest, size);
            bottom += size * (i + 1 < lines.Count ? label.LineSpacing : 1f);
        }

        var d = label.EffectDistance * label.FontSize * scale;
        var reach = MathF.Max(key.OutlineDistance * scale, d * 1.5f) + largest * 0.25f;
        var margin = reach * UiDrawer.Scale + 2f;
        var x0 = (int)MathF.Floor(anchor.X + left * UiDrawer.Scale - margin);
        var y0 = (int)MathF.Floor(anchor.Y - margin);
        var x1 = (int)MathF.Ceiling(anchor.X + right * UiDrawer.Scale + margin);
        var y1 = (int)MathF.Ceiling(anchor.Y + bottom * UiDrawer.Scale + margin);
        if (!BeginPaint(Labels, label, look, x0, y0, x1 - x0, y1 - y0))
        {
            return false;
        }

        UiDrawer.DrawLabelPasses(label, lines, rect, top, scale, outline, 1f);
        EndPaint(look, key, anchor);
        return true;
    }
}
