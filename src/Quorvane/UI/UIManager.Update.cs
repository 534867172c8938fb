using Quorvane.Common;
using Quorvane.Platform;

namespace Quorvane.UI;

public sealed partial class UIManager
{
    /// <summary>The longest remote version taken; a longer one is not a version.</summary>
    public const int MaxVersionLength = 32;

    /// <summary>Shows the update prompt when the remote version differs from the app's own, hides it when equal.</summary>
    public void CheckUpdateAvialable(string remotVersionData)
    {
        GameLog.Info("remotVersionData:" + LogText.Of(remotVersionData) + " Length:" + remotVersionData.Length);

        // The server's text goes into a rich-text label: anything but a plain version could restyle or flood it.
        if (!IsPlainVersion(remotVersionData))
        {
            GameLog.Warning($"The remote version is not a plain version ({remotVersionData.Length} characters); it counts as none");
            remotVersionData = "";
        }

        var own = GameServices.Of(World).App.Version;
        if (remotVersionData.Length < 5)
        {
            remotVersionData = own;
        }

        if (string.Equals(remotVersionData, own, StringComparison.Ordinal))
        {
            updatePanel?.SetActive(false);
            return;
        }

        updatePanel?.SetActive(true);
        if (updateMessageText is not null)
        {
            updateMessageText.Text = "<color=yellow>New Update !</color>\n <size=60> We've made changes to the game that will improve your experience\nV" + remotVersionData + "</size>";
        }
    }

    /// <summary>The update control: this app's store page, as the rate control opens it.</summary>
    public void UpdateButton() => RateButton();

    public void CloseUpdateButton() => updatePanel?.SetActive(false);

    /// <summary>Letters, digits, dots, plus and minus, at most <see cref="MaxVersionLength"/> characters.</summary>
    public static bool IsPlainVersion(string version)
    {
        if (version.Length > MaxVersionLength)
        {
            return false;
        }

        foreach (var c in version)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('.' or '+' or '-'))
            {
                return false;
            }
        }

        return true;
    }
}
