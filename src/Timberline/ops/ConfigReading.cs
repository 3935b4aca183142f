namespace Tessra.GameOps;

/// <summary>How a configuration value is read by its consumer.</summary>
public enum ConfigReading
{
    String,
    Boolean,
    Double,
    Long,
    Int,
}
