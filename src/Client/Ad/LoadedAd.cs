namespace Ad;

/// <summary>An ad that finished loading and can be shown once by its response id.</summary>
public sealed record LoadedAd(string ResponseId, string ZoneId);
