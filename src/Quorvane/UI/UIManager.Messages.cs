/*
 * Passes a message to the message box, dropping the position's Z.
 */
using System.Numerics;

namespace Quorvane.UI;

public sealed partial class UIManager
{
    public void ShowMessage(string message, Vector3 pos) => messageBox.Show(message, new Vector2(pos.X, pos.Y));
}
