namespace Quorvane.Common;

/// <summary>A callable that returns a value, such as an ad wrapper's identifier source.</summary>
public delegate T ReturnTask<out T>();
