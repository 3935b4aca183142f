/*
 * Decides from a registration body which device is registering, or which error the game gets. Read
 * makes the checks in a fixed order (email, project id, platform, device id) and the first failure
 * sets the code, so a body with several faults reports one. UsersEndpoint tests Refused before
 * using the key, because a refusal carries empty strings in place of the key and project id.
 */
using System.Text.Json;

namespace Timberline.OpsServer.Api;

/// <summary>
/// Reads a registration body. A body that says who the device is gives its key; one that lacks a field gives the
/// refusal the game's client expects: an error code and its name as the message.
/// </summary>
public readonly record struct UserRegistration(string DeviceKey, string ProjectId, int ErrorCode, string ErrorMessage, int Platform = 0)
{
    public const int BODY_EMPTY = 1;
    public const int PLATFORM_NOT_SUPPORT = 2;
    public const int IOS_MISSING_IDFA_OR_IDFV = 3;
    public const int ANDROID_MISSING_AID = 4;
    public const int EMAIL_INVALID = 5;
    public const int MISSING_FIREBASE_ID = 6;

    private const int PLATFORM_IOS = 1;
    private const int PLATFORM_ANDROID = 2;

    /// <summary>
    /// Relies on zero never being used as an error code; Read passes 0 for success.
    /// </summary>
    public bool Refused => ErrorCode != 0;

    /// <summary>Null when the body is not a JSON object at all.</summary>
    public static UserRegistration? Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            return null;
        }

        // Optional: an absent or blank email passes. It is only checked, not kept in the result.
        string email = Text(root, "email");
        if (email.Length > 0 && !LooksLikeEmail(email))
        {
            return Refuse(EMAIL_INVALID, "EmailInvalid");
        }

        string projectId = Text(root, "project_id");
        if (projectId.Length == 0)
        {
            return Refuse(MISSING_FIREBASE_ID, "MissingFirebaseId");
        }

        // Anything but a JSON number that fits an int becomes 0 and ends in the default case: the
        // string "2" is refused, the number 2 is Android.
        int platform = root.TryGetProperty("m_platform", out JsonElement p) && p.ValueKind == JsonValueKind.Number
            && p.TryGetInt32(out int value) ? value : 0;
        switch (platform)
        {
            case PLATFORM_ANDROID:
                string aid = Text(root, "android_advertising_id");
                return aid.Length == 0
                    ? Refuse(ANDROID_MISSING_AID, "AndroidMissingAID")
                    : new UserRegistration("android:" + aid, projectId, 0, string.Empty, platform);
            // Either id is enough, and the vendor id wins when both are present. The prefix keeps
            // equal values of different kinds apart: "ios-idfv:X" and "ios-idfa:X" are different
            // keys.
            case PLATFORM_IOS:
                string idfv = Text(root, "ios_idfv");
                string idfa = Text(root, "ios_idfa");
                return idfv.Length == 0 && idfa.Length == 0
                    ? Refuse(IOS_MISSING_IDFA_OR_IDFV, "iOSMissingIDFAorIDFV")
                    : new UserRegistration(idfv.Length > 0 ? "ios-idfv:" + idfv : "ios-idfa:" + idfa, projectId, 0, string.Empty, platform);
            default:
                return Refuse(PLATFORM_NOT_SUPPORT, "PlatformNotSupport");
        }
    }

    public static object SuccessAnswer(string userId) => new { success = true, result = new { tessra_id = userId } };

    public object RefusalAnswer() => new { success = false, err = new { err_code = ErrorCode, message = ErrorMessage } };

    public static UserRegistration Refuse(int code, string message) => new(string.Empty, string.Empty, code, message);

    /// <summary>
    /// Trimming makes a value of only white space count as missing.
    /// </summary>
    private static string Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out JsonElement value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()!.Trim()
            : string.Empty;

    private static bool LooksLikeEmail(string email)
    {
        int at = email.IndexOf('@', StringComparison.Ordinal);
        return at > 0 && at < email.Length - 1 && email.IndexOf('@', at + 1) < 0;
    }
}
