using System.Text.Json.Serialization;

namespace Quorvane.App.Notifications;

/// <summary>The pending reminder's JSON, written at build time: a native build has no serializer reflection.</summary>
[JsonSerializable(typeof(PendingReminder))]
internal sealed partial class ReminderJson : JsonSerializerContext;
