using Quorvane.Engine.Core;

namespace Quorvane.UI;

/// <summary>
/// Tells the player, once per run of the game, that progress cannot be saved and why, and once what the store found
/// at the start (a damaged file set aside). The game goes on; the store keeps retrying and lands everything once it can.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    private static bool _told;
    private static bool _toldNotice;

    /// <summary>The toast's text for a reason the store gives.</summary>
    public static string Text(string reason) => "Progress can't be saved:\n" + reason;

    protected override void Update()
    {
        if (_told || !GameObject.Alive(UIManager.instance))
        {
            return;
        }

        if (World.Store.SaveProblem is { } problem)
        {
            // A problem says more than the notice: either way the player hears of the file once.
            _told = true;
            _toldNotice = true;
            UIManager.instance!.messageBox.Show(Text(problem));
        }
        else if (!_toldNotice && World.Store.Notice is { } notice)
        {
            _toldNotice = true;
            UIManager.instance!.messageBox.Show(notice);
        }
    }

    internal static void ResetStatics()
    {
        _told = false;
        _toldNotice = false;
    }
}
