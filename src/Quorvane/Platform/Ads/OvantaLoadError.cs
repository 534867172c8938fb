/*
 * Tells OnAdFailedToLoad why a placement's load failed, beside a text message.
 */
namespace Quorvane.Platform.Ads;

public enum OvantaLoadError
{
    Initialization,
    InvalidArgument,
    NoFill,
    InternalError,
}
