namespace Quorvane.Ads;

/// <summary>Control of a loaded banner.</summary>
public interface IStatus
{
    void Show();

    void Hide();
}
