namespace Quorvane.App.Notifications;

/// <summary>The contents of the reminder's two unit files.</summary>
public sealed record UnitTexts(string Service, string Timer);
