namespace Quorvane.Common;

/// <summary>A callable that takes and returns nothing: rewards, fallbacks, manager steps.</summary>
public delegate void Task();
