/*
 * Receives the outcome of IOvantaSdk.Initialize, after that call has returned.
 */
namespace Quorvane.Platform.Ads;

public interface IOvantaInitializationListener
{
    void OnInitializationComplete();

    void OnInitializationFailed(OvantaInitializationError error, string message);
}
