using System.Collections;

namespace Tessra.Common;

#pragma warning disable IDE1006 // the library's name for it, which every transition implements

/// <summary>A full-screen transition: one routine that runs the whole of it.</summary>
public interface TransitionDelegate
{
    IEnumerator Execute();
}
