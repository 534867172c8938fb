/*
 * Holds a problem's message and position as strings and spans compared by value, and builds a
 * Roslyn Location only on request.
 */
using System;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Text;

namespace Quorvane.Generators;

/// <summary>A reason a component type gets no copier, kept as plain values so the model caches.</summary>
internal sealed class ProblemModel : IEquatable<ProblemModel>
{
    public ProblemModel(string message, string path, TextSpan span, LinePositionSpan lines)
    {
        Message = message;
        Path = path;
        Span = span;
        Lines = lines;
    }

    public string Message { get; }

    public string Path { get; }

    public TextSpan Span { get; }

    public LinePositionSpan Lines { get; }

    /// <summary>
    /// Built anew on each read from the path and spans, so the model itself keeps no syntax tree
    /// alive.
    /// </summary>
    public Location Location => Location.Create(Path, Span, Lines);

    public bool Equals(ProblemModel? other) => other is not null && Message == other.Message && Path == other.Path && Span == other.Span;

    public override bool Equals(object? obj) => Equals(obj as ProblemModel);

    /// <summary>
    /// Equal models share a message; the same message at two places collides here and Equals
    /// separates them.
    /// </summary>
    public override int GetHashCode() => Message.GetHashCode();
}
