/*
 * Shows the points of each broken ring on a fixed set of labels. Awake records where each label
 * sits and hides it, Pop starts the next label in turn when the ring event fires, and Update
 * moves, fades and finally hides the active ones. The private arrays run parallel to labels, so
 * one index means the same pop-up in all of them.
 */
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.UI;
using Quorvane.Gameplay;

namespace Quorvane.UI;

/// <summary>
/// A "+N" under the score for every broken ring, rising and fading in under a second. The labels are made once and
/// reused in turn, so a run of breaks allocates nothing.
/// </summary>
public sealed class ScorePopups : Behaviour
{
    /// <summary>Seconds a pop-up stays.</summary>
    public const float Life = 0.8f;

    /// <summary>Canvas units a pop-up rises over its life.</summary>
    public const float Rise = 90f;

    /// <summary>
    /// Holds "+0" to "+63" ready made; Text builds a new string for 64 and above.
    /// </summary>
    private static readonly string[] Texts = Enumerable.Range(0, 64).Select(n => "+" + n.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    public Label[] labels = Array.Empty<Label>();

    [NotCopied]
    private float[] _ages = Array.Empty<float>();

    [NotCopied]
    private Vector2[] _homes = Array.Empty<Vector2>();

    [NotCopied]
    private RectTransform[] _rects = Array.Empty<RectTransform>();

    [NotCopied]
    private int _next;

    /// <summary>Pop-ups shown since the scene started.</summary>
    public int Shown { get; private set; }

    public static string Text(int points) =>
        points >= 0 && points < Texts.Length ? Texts[points] : "+" + points.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void Pop(int points)
    {
        if (labels.Length == 0)
        {
            return;
        }

        var i = _next;
        // Wraps round without checking whether the label is free: with three labels, a fourth
        // quick pop restarts the first one.
        _next = (_next + 1) % labels.Length;
        var label = labels[i];
        label.Text = Text(points);
        label.Alpha = 1f;
        _ages[i] = 0f;
        // Update has moved the label from its place, so a reused one must start again from its
        // home.
        _rects[i].AnchoredPosition = _homes[i];
        label.GameObject.SetActive(true);
        Shown++;
    }

    protected override void Awake()
    {
        // Sized once from labels, so the label array must be complete before Awake and must not
        // grow later.
        _ages = new float[labels.Length];
        _homes = new Vector2[labels.Length];
        _rects = new RectTransform[labels.Length];
        for (var i = 0; i < labels.Length; i++)
        {
            _rects[i] = labels[i].GetComponent<RectTransform>()!;
            _homes[i] = _rects[i].AnchoredPosition;
            labels[i].GameObject.SetActive(false);
        }
    }

    protected override void OnEnable() => Platfroms.OnObjectDestory += Pop;

    protected override void OnDisable() => Platfroms.OnObjectDestory -= Pop;

    protected override void Update()
    {
        // Unscaled time keeps pop-ups moving when the game's time scale is slowed or zero.
        var dt = World.Time.UnscaledDeltaTime;
        for (var i = 0; i < labels.Length; i++)
        {
            var label = labels[i];
            if (!label.GameObject.ActiveSelf)
            {
                continue;
            }

            _ages[i] += dt;
            var t = _ages[i] / Life;
            if (t >= 1f)
            {
                label.GameObject.SetActive(false);
                continue;
            }

            // Halfway, at 0.4 seconds, t is 0.5: EaseOut gives 0.75, so the label is 67.5 units
            // from home, and its alpha is 1 - 0.25 = 0.75.
            _rects[i].AnchoredPosition = _homes[i] - new Vector2(0, Rise * EaseOut(t));
            label.Alpha = 1f - (t * t);
        }
    }

    private static float EaseOut(float t) => 1f - ((1f - t) * (1f - t));
}
