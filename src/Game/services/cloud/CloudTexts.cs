namespace Tumblo.Game.services.cloud;

/// <summary>The keys of the cloud panels' messages in the language files, by their English text. A message not
/// listed (a service's own explanation) shows as it came.</summary>
internal static class CloudTexts
{
    static readonly Dictionary<string, string> Keys = new()
    {
        ["NO SAVE FOUND"] = "cloud_no_save",
        ["Date: {0}-n-Total Level: {1}-n-Play time: {2} min"] = "cloud_summary",
        ["Date: {0}-n-Total Level: {1}-n-Time play: {2}"] = "cloud_summary_saved",
        ["Saving{0}"] = "cloud_saving",
        ["Nothing was changed:-n-the backup could not be written."] = "cloud_backup_failed",
        ["The cloud answered something strange."] = "cloud_strange",
        ["The cloud cannot be reached right now."] = "cloud_unreachable",
        ["Please sign in again."] = "cloud_sign_in_again",
        ["Sign in to keep your progress in the cloud."] = "cloud_sign_in_note",
        ["Your name needs 3 letters or more."] = "cloud_name_short",
        ["Your password needs 8 characters or more."] = "cloud_password_short",
        ["Creating your account..."] = "cloud_creating",
        ["Signing in..."] = "cloud_signing_in",
        ["That name is taken. Try another one."] = "cloud_name_taken",
        ["The service refused that name or password."] = "cloud_refused",
        ["The cloud could not create your account."] = "cloud_create_failed",
        ["Wrong name or password."] = "cloud_wrong_password",
        ["Too many tries. Wait a minute."] = "cloud_too_many",
    };

    /// <summary>Shows <paramref name="english"/> (its placeholders filled from <paramref name="args"/>) on the label in the chosen language.</summary>
    public static void Show(Text label, string english, params object[] args)
    {
        if (Keys.TryGetValue(english, out var key)) label.Localize(key, english, args);
        else label.Plain(args.Length == 0 ? english : string.Format(System.Globalization.CultureInfo.InvariantCulture, english, args));
    }
}
