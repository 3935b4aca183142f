using System.Numerics;

namespace Timberline.Engine;

/// <summary>The one pointer's press as the UI sees it. Positions are screen points (game-area pixels, origin bottom-left).</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object under the pointer that was hit (the graphic's object).</summary>
    public SceneObject? PointerEnter { get; internal set; }

    /// <summary>The object that took the press (its down or click handler).</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object that takes the drag.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The object the press first hit, handler or not.</summary>
    public SceneObject? RawPointerPress { get; internal set; }

    public bool Dragging { get; internal set; }

    public bool EligibleForClick { get; internal set; }

    /// <summary>The camera of the UI root the press hit, or null for one drawn straight onto the screen.</summary>
    public Camera? PressEventCamera { get; internal set; }

    /// <summary>The camera of the UI root under the pointer now.</summary>
    public Camera? EnterEventCamera { get; internal set; }

    /// <summary>The world point under the pointer, through the camera of the UI root it hit.</summary>
    public Vector2 WorldPosition { get; internal set; }

    public bool IsPointerDown { get; internal set; }
}
