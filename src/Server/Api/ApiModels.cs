/*
 * Holds the JSON shapes of the HTTP API. Request bodies are classes whose nullable members stay
 * null when the JSON omits them, so a handler checks a member before using it; replies are records
 * with fixed member names. ApiJson generates the serialization metadata for both, and the
 * endpoints use it through ApiResults.Json, so a new type needs its own JsonSerializable entry.
 */
using System.Text.Json.Serialization;

namespace Server.Api;

// Request bodies: read without regard to letter case, as the client writes them.

internal sealed class LoginBody
{
    public string? email { get; set; }
    public string? password { get; set; }
}

internal sealed class SignUpBody
{
    public string? Email { get; set; }
    public string? Username { get; set; }
    public string? Password { get; set; }
}

internal sealed class SmsCodeBody
{
    public string? number { get; set; }
    public string? deviceId { get; set; }
    /// <summary>
    /// Null when absent, which keeps a missing code apart from 0; a quoted "1234" also reads as
    /// 1234.
    /// </summary>
    public int? code { get; set; }
}

internal sealed class ChangeNameBody
{
    public int? Id { get; set; }
    public string? Name { get; set; }
}

// Replies: member names exactly as the client's records name them.

internal sealed record ProfileReply(
    [property: JsonPropertyName("cup")] int Cup,
    [property: JsonPropertyName("health")] int Health,
    [property: JsonPropertyName("username")] string Username);

internal sealed record RankReply(
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("avatar")] int Avatar,
    [property: JsonPropertyName("cup")] int Cup);

/// <summary>
/// Both times are text without an offset. SettingsEndpoints sends the end one second early: a
/// period ending at 00:00:00 shows 23:59:59 of the day before.
/// </summary>
internal sealed record SettingReply(
    [property: JsonPropertyName("id")] int Id,
    [property: JsonPropertyName("startTime")] string StartTime,
    [property: JsonPropertyName("endTime")] string EndTime,
    [property: JsonPropertyName("description")] string Description);

internal sealed record VersionReply(
    [property: JsonPropertyName("version")] string Version,
    [property: JsonPropertyName("description")] string Description,
    [property: JsonPropertyName("is_force")] bool IsForce);

[JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true,
    NumberHandling = JsonNumberHandling.AllowReadingFromString)]
[JsonSerializable(typeof(LoginBody))]
[JsonSerializable(typeof(SignUpBody))]
[JsonSerializable(typeof(SmsCodeBody))]
[JsonSerializable(typeof(ChangeNameBody))]
[JsonSerializable(typeof(ProfileReply))]
[JsonSerializable(typeof(List<RankReply>))]
[JsonSerializable(typeof(SettingReply))]
[JsonSerializable(typeof(VersionReply))]
internal sealed partial class ApiJson : JsonSerializerContext;
