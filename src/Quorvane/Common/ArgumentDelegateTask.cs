namespace Quorvane.Common;

/// <summary>A step that is handed the fallback to run when it cannot do its work.</summary>
public delegate void ArgumentDelegateTask(Task fallback);
