using System.Globalization;
using System.Text.Json;
using Quorvane.Content;

namespace Quorvane.App.Notifications;

/// <summary>
/// The reminder's files in the data folder: the pending reminder the timer delivers, the id of the notification on
/// screen (so a cancel can close it and a repeat replaces it) and the icon's picture.
/// </summary>
public sealed class ReminderFiles
{
    private const int IconSize = 128;

    public ReminderFiles(string dataDirectory) => Folder = Path.Combine(dataDirectory, "notifications");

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
            WriteAtomically(path, PngEncoder.Encode(IconSize, IconSize, AppIcon.Rgba(IconSize)));
        }

        return new Uri(path).AbsoluteUri;
    }

    public void WritePending(PendingReminder reminder)
    {
        Directory.CreateDirectory(Folder);
        WriteAtomically(PendingPath, JsonSerializer.SerializeToUtf8Bytes(reminder));
    }

    /// <summary>The pending reminder; null when none is pending or the file cannot be read as one.</summary>
    public PendingReminder? ReadPending()
    {
        try
        {
            return JsonSerializer.Deserialize<PendingReminder>(File.ReadAllBytes(PendingPath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return null;
        }
    }

    public void DeletePending() => Delete(PendingPath);

    public uint? ReadShownId()
    {
        try
        {
            return uint.TryParse(File.ReadAllText(ShownPath).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var id) && id != 0 ? id : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void WriteShownId(uint id)
    {
        Directory.CreateDirectory(Folder);
        WriteAtomically(ShownPath, System.Text.Encoding.ASCII.GetBytes(id.ToString(CultureInfo.InvariantCulture)));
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

    // The timer's process may read while the game writes: it sees the old file or the new one, never half of one.
    private static void WriteAtomically(string path, byte[] bytes)
    {
        var temporary = path + ".tmp";
        File.WriteAllBytes(temporary, bytes);
        File.Move(temporary, path, overwrite: true);
    }
}
