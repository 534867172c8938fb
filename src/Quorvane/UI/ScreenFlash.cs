using Quorvane.Engine.Core;
using Quorvane.Engine.UI;

namespace Quorvane.UI;

/// <summary>A short white flash over the whole screen: the blow of a lost run.</summary>
public sealed class ScreenFlash : Behaviour
{
    /// <summary>Seconds from full flash to nothing.</summary>
    public const float Fade = 0.3f;

    /// <summary>How white the flash starts.</summary>
    public const float Strength = 0.55f;

    public Image image = null!;

    public void Flash()
    {
        image.Alpha = Strength;
        image.GameObject.SetActive(true);
    }

    protected override void Awake() => image.GameObject.SetActive(false);

    protected override void Update()
    {
        if (!image.GameObject.ActiveSelf)
        {
            return;
        }

        var alpha = image.Alpha - (World.Time.UnscaledDeltaTime * Strength / Fade);
        if (alpha <= 0f)
        {
            image.Alpha = 0f;
            image.GameObject.SetActive(false);
            return;
        }

        image.Alpha = alpha;
    }
}
