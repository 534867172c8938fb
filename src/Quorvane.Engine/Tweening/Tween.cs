namespace Quorvane.Engine.Tweening;

/// <summary>A running tween. (Placeholder until the tween library lands.)</summary>
public class Tween
{
}
