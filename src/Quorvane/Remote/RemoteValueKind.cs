/*
 * Tells apart text, whole-number and true/false values of remote settings.
 */
namespace Quorvane.Remote;

public enum RemoteValueKind
{
    String,
    Int,
    Bool,
}
