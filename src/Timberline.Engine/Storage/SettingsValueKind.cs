/*
 * Tags each stored value's type; SettingsFile writes these numbers to disk.
 */
namespace Timberline.Engine;

public enum SettingsValueKind
{
    Int = 0,
    Float = 1,
    String = 2,
}
