namespace Timberline.Tests.Reliability;

/// <summary>
/// One kind of file the game reads at start-up, read here exactly as the game reads it. <see cref="Read"/> gets
/// the bytes found on disk and says which state the game ended in.
/// </summary>
internal abstract class StoredFile
{
    public abstract string Name { get; }

    /// <summary>True for a file with a checksum: any change at all must be caught, never read as another record.</summary>
    public virtual bool DetectsEveryChange => false;

    /// <summary>True for a text kept in the settings store, where an empty text is the same as none stored.</summary>
    public virtual bool EmptyMeansNone => false;

    /// <summary>The bytes the game itself writes for a typical player.</summary>
    public abstract byte[] Good();

    public abstract FileOutcome Read(byte[] content);

    public override string ToString() => Name;
}
