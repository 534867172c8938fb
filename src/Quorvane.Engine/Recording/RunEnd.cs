namespace Quorvane.Engine.Recording;

/// <summary>How a run ended: its frame count and the progress it left, compared whole after a replay.</summary>
public sealed record RunEnd(int FrameCount, IReadOnlyList<RecordedRow> Rows);
