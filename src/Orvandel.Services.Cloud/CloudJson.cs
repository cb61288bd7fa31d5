/*
 * Maps the JSON of sign-in, token renewal, storage and device login to records through one
 * source-generated context, whose type info CloudAuth and CloudSession pass to the HTTP code.
 * Numbers may also arrive quoted, so "3600" reads as 3600. A missing property raises no error
 * while reading, so required values have to be checked afterwards.
 */
using System.Text.Json.Serialization;

namespace Orvandel.Services.Cloud;

/// <summary>The identity exchange's request: the social token goes in <see cref="PostBody"/>.</summary>
internal sealed record SignInWithIdpRequest(
    [property: JsonPropertyName("postBody")] string PostBody,
    [property: JsonPropertyName("requestUri")] string RequestUri,
    [property: JsonPropertyName("returnIdpCredential")] bool ReturnIdpCredential,
    [property: JsonPropertyName("returnSecureToken")] bool ReturnSecureToken);

/// <summary>
/// CloudAuth refuses the reply when the user id or either token is null or empty; a missing name or
/// photo becomes "", and a missing lifetime counts as 3600 s.
/// </summary>
internal sealed record SignInWithIdpReply(
    [property: JsonPropertyName("localId")] string? LocalId,
    [property: JsonPropertyName("displayName")] string? DisplayName,
    [property: JsonPropertyName("photoUrl")] string? PhotoUrl,
    [property: JsonPropertyName("idToken")] string? IdToken,
    [property: JsonPropertyName("refreshToken")] string? RefreshToken,
    [property: JsonPropertyName("expiresIn")] double? ExpiresIn);

/// <summary>
/// Both tokens must be present, because CloudSession replaces its stored pair with them. A lifetime
/// of 3600 s puts the next renewal 3300 s ahead.
/// </summary>
internal sealed record RefreshReply(
    [property: JsonPropertyName("id_token")] string? IdToken,
    [property: JsonPropertyName("refresh_token")] string? RefreshToken,
    [property: JsonPropertyName("expires_in")] double? ExpiresIn);

/// <summary>
/// A property absent from the answer is left null.
/// </summary>
internal sealed record StorageObjectReply(
    [property: JsonPropertyName("name")] string? Name,
    [property: JsonPropertyName("bucket")] string? Bucket,
    [property: JsonPropertyName("downloadTokens")] string? DownloadTokens);

/// <summary>
/// The two numbers are not nullable: an absent one reads as 0, while an explicit JSON null fails
/// the read.
/// </summary>
internal sealed record DeviceCodeReply(
    [property: JsonPropertyName("code")] string? Code,
    [property: JsonPropertyName("user_code")] string? UserCode,
    [property: JsonPropertyName("verification_uri")] string? VerificationUri,
    [property: JsonPropertyName("expires_in")] double ExpiresIn,
    [property: JsonPropertyName("interval")] double Interval);

/// <summary>
/// A null lifetime means none was given, which stays distinct from 0.
/// </summary>
internal sealed record DeviceStatusReply(
    [property: JsonPropertyName("access_token")] string? AccessToken,
    [property: JsonPropertyName("expires_in")] double? ExpiresIn);

/// <summary>The shapes the backend's answers take, read without reflection.</summary>
[JsonSourceGenerationOptions(NumberHandling = JsonNumberHandling.AllowReadingFromString)]
[JsonSerializable(typeof(SignInWithIdpRequest))]
[JsonSerializable(typeof(SignInWithIdpReply))]
[JsonSerializable(typeof(RefreshReply))]
[JsonSerializable(typeof(StorageObjectReply))]
[JsonSerializable(typeof(DeviceCodeReply))]
[JsonSerializable(typeof(DeviceStatusReply))]
internal sealed partial class CloudJson : JsonSerializerContext;
