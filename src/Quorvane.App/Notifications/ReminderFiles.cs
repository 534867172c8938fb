using System.Globalization;
using System.Text.Json;
using Quorvane.Content;

namespace Quorvane.App.Notifications;

/// <summary>
/// The reminder's files in the data folder: the pending reminder the timer delivers, the id of the notification on
/// screen with the server that showed it (so a cancel can close it and a repeat replaces it, while that server still
/// runs) and the icon's picture.
/// </summary>
public sealed class ReminderFiles
{
    private const int IconSize = 128;

    // Absolute, so the icon's file URI can be made whatever folder the game was started from.
    public ReminderFiles(string dataDirectory) => Folder = Path.Combine(Path.GetFullPath(dataDirectory), "notifications");

    public string Folder { get; }

    public string PendingPath => Path.Combine(Folder, "reminder.json");

    public string ShownPath => Path.Combine(Folder, "shown-id");

    public string IconPath(string name) => Path.Combine(Folder, name + ".png");

    /// <summary>
    /// A file URI of the app's icon <paramref name="name"/>, its picture written the first time; another name is
    /// handed on as a name of the desktop's icon theme.
    /// </summary>
    public string Icon(string name)
    {
        if (name != AppIcon.Name)
        {
            return name;
        }

        var path = IconPath(name);
        if (!File.Exists(path))
        {
            Directory.CreateDirectory(Folder);
            AtomicFile.Write(path, PngEncoder.Encode(IconSize, IconSize, AppIcon.Rgba(IconSize)));
        }

        return new Uri(path).AbsoluteUri;
    }

    public void WritePending(PendingReminder reminder)
    {
        Directory.CreateDirectory(Folder);
        AtomicFile.Write(PendingPath, JsonSerializer.SerializeToUtf8Bytes(reminder, ReminderJson.Default.PendingReminder));
    }

    /// <summary>The pending reminder; null when none is pending or the file cannot be read as one.</summary>
    public PendingReminder? ReadPending()
    {
        try
        {
            // A file with a field missing reads as none: nothing half-made goes to the desktop.
            return JsonSerializer.Deserialize(File.ReadAllBytes(PendingPath), ReminderJson.Default.PendingReminder) is { Title: not null, Text: not null, Icon: not null } reminder ? reminder : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return null;
        }
    }

    public void DeletePending() => Delete(PendingPath);

    /// <summary>The notification on screen and its server; null when none is kept or the file cannot be read.</summary>
    public ShownNotification? ReadShown()
    {
        try
        {
            var lines = File.ReadAllText(ShownPath).Split('\n');
            if (!uint.TryParse(lines[0].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var id) || id == 0)
            {
                return null;
            }

            // A file of an earlier version holds the id alone: its server is unknown, so it is never taken as the same.
            return new ShownNotification(id, lines.Length > 1 ? lines[1].Trim() : string.Empty);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public uint? ReadShownId() => ReadShown()?.Id;

    public void WriteShown(ShownNotification shown)
    {
        Directory.CreateDirectory(Folder);
        AtomicFile.Write(ShownPath, System.Text.Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture, $"{shown.Id}\n{shown.Server}\n")));
    }

    public void DeleteShownId() => Delete(ShownPath);

    // File.Delete takes a missing file in its stride, but not a missing folder (nothing was ever sent).
    private static void Delete(string path)
    {
        if (File.Exists(path))
        {
            File.Delete(path);
        }
    }
}
