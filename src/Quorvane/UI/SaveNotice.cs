using Quorvane.Engine.Core;

namespace Quorvane.UI;

/// <summary>
/// Tells the player, once per run of the game, that progress cannot be saved and why. The game goes on; the store
/// keeps retrying and lands everything once it can.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    private static bool told;

    /// <summary>The toast's text for a reason the store gives.</summary>
    public static string Text(string reason) => "Progress can't be saved:\n" + reason;

    protected override void Update()
    {
        if (told)
        {
            return;
        }

        var problem = World.Store.SaveProblem;
        if (problem is null || !GameObject.Alive(UIManager.instance))
        {
            return;
        }

        told = true;
        UIManager.instance!.messageBox.Show(Text(problem));
    }

    internal static void ResetStatics() => told = false;
}
