/*
 * Gives a Label's weight, which starts as Bold, not zero-valued Regular.
 */
namespace Quorvane.Engine.UI;

public enum FontWeight
{
    Regular,
    Bold,
}
