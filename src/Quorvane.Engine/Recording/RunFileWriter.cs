/*
 * Turns a run's header and its end into the payload bytes that RunRecorder queues as chunks. The
 * bytes carry no field names, so RunRecording must read them back in exactly the order written
 * here.
 */
namespace Quorvane.Engine.Recording;

/// <summary>The header's and the end's payloads.</summary>
internal static class RunFileWriter
{
    public static void Header(ByteWriter w, RunHeader header)
    {
        w.Text(header.AppVersion);
        w.VarInt(header.Seed);
        w.VarInt(header.StartedAt.UtcTicks);
        w.VarInt((long)header.StartedAt.Offset.TotalMinutes);
        Rows(w, header.Rows);
        w.Byte(header.RemoteDocument is null ? (byte)0 : (byte)1);
        if (header.RemoteDocument is not null)
        {
            w.Text(header.RemoteDocument);
        }

        w.VarUInt((ulong)header.Values.Count);
        foreach (var (key, value) in header.Values)
        {
            w.Text(key);
            w.Text(value);
        }
    }

    public static void End(ByteWriter w, RunEnd end)
    {
        w.VarUInt((ulong)end.FrameCount);
        Rows(w, end.Rows);
    }

    private static void Rows(ByteWriter w, IReadOnlyList<RecordedRow> rows)
    {
        w.VarUInt((ulong)rows.Count);
        foreach (var row in rows)
        {
            w.Text(row.Key);
            // Bit 0 says a number follows and bit 1 a text: a row with both writes 3, and one with
            // neither writes 0 and ends there.
            w.Byte((byte)((row.Int is null ? 0 : 1) | (row.Text is null ? 0 : 2)));
            if (row.Int is { } n)
            {
                w.VarInt(n);
            }

            if (row.Text is { } t)
            {
                w.Text(t);
            }
        }
    }
}
