/*
 * Grades messages in three levels, numbered upward from Log to Error.
 */
namespace Quorvane.UI;

public enum MessageType
{
    Log = 0,
    Warning = 1,
    Error = 2,
}
