namespace Timberline.Engine;

/// <summary>One stored value; a key holds one kind at a time and reads of another kind see the default.</summary>
public readonly record struct SettingsValue(SettingsValueKind Kind, int Int, float Float, string? String)
{
    public static SettingsValue Of(int value) => new(SettingsValueKind.Int, value, 0f, null);

    public static SettingsValue Of(float value) => new(SettingsValueKind.Float, 0, value, null);

    public static SettingsValue Of(string value) => new(SettingsValueKind.String, 0, 0f, value);
}
