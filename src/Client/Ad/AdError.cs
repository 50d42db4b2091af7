namespace Ad;

/// <summary>Why an ad could not be loaded or shown.</summary>
public sealed record AdError(string Message, string? ZoneId = null);
