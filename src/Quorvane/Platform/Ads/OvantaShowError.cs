/*
 * Tells OnShowFailure why a show failed, such as NotReady or AlreadyShowing.
 */
namespace Quorvane.Platform.Ads;

public enum OvantaShowError
{
    NotInitialized,
    NotReady,
    InvalidArgument,
    AlreadyShowing,
    InternalError,
}
