namespace Korvane.VUK;

/// <summary>One function of a <see cref="Deferred"/> chain: takes the current result and returns the next one.</summary>
public delegate object? CallbackFunction(object? result, object?[] args);
