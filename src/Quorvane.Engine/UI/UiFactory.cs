using System.Numerics;
using Quorvane.Engine.Core;

namespace Quorvane.Engine.UI;

/// <summary>Shorthands for building interface trees in code: a canvas, elements placed by anchor, images, labels, buttons.</summary>
public static class UiFactory
{
    public static Canvas CreateCanvas(World world, string name = "Canvas", int sortOrder = 0)
    {
        var canvas = world.CreateObject(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    public static EventSystem CreateEventSystem(World world) => world.CreateObject("EventSystem").AddComponent<EventSystem>();

    /// <summary>An element anchored (with its pivot) at a point of its parent; see <see cref="RectTransform.Place"/>.</summary>
    public static RectTransform CreateElement(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = parent.CreateChild(name);
        return go.AddComponent<RectTransform>().Place(anchor, position, size);
    }

    /// <summary>An element that fills its parent, less <paramref name="inset"/> on every side.</summary>
    public static RectTransform CreateStretched(GameObject parent, string name, float inset = 0f)
    {
        var go = parent.CreateChild(name);
        return go.AddComponent<RectTransform>().Stretch(inset);
    }

    public static Image CreateImage(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, Sprite? sprite = null)
    {
        var image = CreateElement(parent, name, anchor, position, size).GameObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        return image;
    }

    public static Label CreateLabel(GameObject parent, string name, string text, float fontSize, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var label = CreateElement(parent, name, anchor, position, size).GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        return label;
    }

    /// <summary>A button with its image; <paramref name="onClick"/>, if given, is its first listener.</summary>
    public static Button CreateButton(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, Sprite? sprite = null, Action? onClick = null)
    {
        var image = CreateImage(parent, name, anchor, position, size, color, sprite);
        var button = image.GameObject.AddComponent<Button>();
        if (onClick is not null)
        {
            button.OnClick.AddListener(onClick);
        }

        return button;
    }

    /// <summary>A centred icon filling <paramref name="fraction"/> of its parent, which takes no presses itself.</summary>
    public static Image CreateIcon(GameObject parent, string name, SpriteKind icon, Color color, float fraction = 0.6f)
    {
        var rt = parent.CreateChild(name).AddComponent<RectTransform>();
        rt.AnchorMin = new Vector2(0.5f - fraction / 2f, 0.5f - fraction / 2f);
        rt.AnchorMax = new Vector2(0.5f + fraction / 2f, 0.5f + fraction / 2f);
        rt.SizeDelta = Vector2.Zero;
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = Sprite.Icon(icon);
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }
}
