/*
 * Names the patterns HapticFeedback records and passes to an available IHapticMotor.
 */
namespace Timberline.Sdk.Haptics;

public enum HapticPattern
{
    LightTap = 0,
    Success = 1,
}
