using CsCheck;

namespace Timberline.Tests.Gameplay;

/// <summary>Random boards as text rows, for property tests.</summary>
internal static class RandomBoards
{
    /// <summary>Up to <paramref name="columns"/> columns of up to <paramref name="height"/> cells of a few colours and rainbows.</summary>
    public static Gen<string[]> Rows(int columns, int height, int colors)
    {
        Gen<char> cell = Gen.Frequency((8, (IGen<char>)Gen.OneOf("RGBPYK"[..colors].ToCharArray())), (1, Gen.Const('*')));
        Gen<string> column = Gen.Int[0, height].SelectMany(n => cell.Array[n].Select(a => new string(a).PadRight(height, '.')));
        return column.Array[columns].Select(cols =>
            Enumerable.Range(0, height).Select(r => new string(cols.Select(c => c[r]).ToArray())).ToArray());
    }
}
