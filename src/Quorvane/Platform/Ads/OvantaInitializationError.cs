/*
 * Reaches OnInitializationFailed with a message when the network fails to start.
 */
namespace Quorvane.Platform.Ads;

public enum OvantaInitializationError
{
    InvalidArgument,
    InternalError,
}
