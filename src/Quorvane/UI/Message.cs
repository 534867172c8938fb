/*
 * Shows a short notice in one shared box. Show sets the text, cancels whatever the previous notice
 * still has running and starts MessageBox, which grows the box, waits and shrinks it. The running
 * tween and sequence are kept in fields so that the next Show can stop them.
 */
using System.Collections;
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Sequences;
using Quorvane.Engine.Tweening;
using Quorvane.Engine.UI;

namespace Quorvane.UI;

/// <summary>The toast box: pops up, stays about a second and a half, shrinks away; a new notice replaces the old.</summary>
public sealed class Message : Behaviour
{
    public GameObject messageBox = null!;
    public Label messageText = null!;
    public Tween? myTween;
    public Sequence? showMessage;

    protected override void OnEnable()
    {
        messageBox.SetActive(false);
        messageBox.Transform.LocalScale = Vector3.Zero;
    }

    /// <summary>
    /// The position stays in force for later calls that give only a text.
    /// </summary>
    public void Show(string message, Vector2 pos)
    {
        messageBox.GetComponent<RectTransform>()!.AnchoredPosition = pos;
        Show(message);
    }

    public void Show(string message)
    {
        messageText.Text = message;
        if (showMessage is not null)
        {
            // A shrink left running could hide the box under the new text, and the old sequence,
            // if still waiting, would shrink it too early.
            myTween?.Kill(complete: false);
            StopCoroutine(showMessage);
        }

        showMessage = StartCoroutine(MessageBox());
    }

    public IEnumerator MessageBox()
    {
        messageBox.SetActive(true);
        myTween = messageBox.Transform.TweenScale(Vector3.One, 0.25f).SetEase(Ease.Linear);
        // The wait starts together with the 0.25-second growth, so the box stands at full size for
        // about 1.25 seconds and is gone after about 1.75.
        yield return new WaitForSecondsRealtime(1.5f);
        myTween = messageBox.Transform.TweenScale(Vector3.Zero, 0.25f).SetEase(Ease.Linear)
            .OnComplete(() => messageBox.SetActive(false));
    }
}
