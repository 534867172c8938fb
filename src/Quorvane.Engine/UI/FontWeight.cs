using Quorvane.Engine.Core;

namespace Quorvane.Engine.UI;

public enum FontWeight
{
    Regular,
    Bold,
}
