namespace Korvane.Engine;

/// <summary>What a <see cref="NativeShare"/> asked to share.</summary>
public sealed record ShareRequest(IReadOnlyList<string> Files, string Subject, string Text, string Title, string Url);
