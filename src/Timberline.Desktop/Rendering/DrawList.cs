/*
 * Keeps draws in call order in one reused array, to be replayed or compared with another frame's.
 */
using System.Runtime.InteropServices;

namespace Timberline.Desktop;

/// <summary>A frame's recorded draws; grows to the busiest frame and then allocates no more.</summary>
internal sealed class DrawList
{
    private DrawCommand[] _commands = new DrawCommand[1024];

    public int Count { get; private set; }

    /// <summary>
    /// A view, not a copy: an Add after Clear overwrites what it shows.
    /// </summary>
    public ReadOnlySpan<DrawCommand> Commands => _commands.AsSpan(0, Count);

    public void Add(in DrawCommand command)
    {
        if (Count == _commands.Length)
        {
            Array.Resize(ref _commands, _commands.Length * 2);
        }

        _commands[Count++] = command;
    }

    public void Clear() => Count = 0;

    /// <summary>
    /// Compares raw bits in order, so 0f and -0f differ.
    /// </summary>
    public bool SameAs(DrawList other) =>
        Count == other.Count && MemoryMarshal.AsBytes(Commands).SequenceEqual(MemoryMarshal.AsBytes(other.Commands));
}
