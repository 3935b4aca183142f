using System.Numerics;

/// <summary>Small builders for screen templates: rectangle elements placed by anchors, and images on them.</summary>
internal static class UiBuild
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);

    /// <summary>An element anchored at one point of its parent, its pivot there too unless given.</summary>
    public static SceneObject Node(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var obj = new SceneObject(name, parent, isRect: true) { Layer = parent.Layer };
        RectTransform rect = obj.RectTransform!;
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = pivot ?? anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return obj;
    }

    /// <summary>An element stretched over its parent.</summary>
    public static SceneObject Stretched(string name, SceneObject parent)
    {
        var obj = new SceneObject(name, parent, isRect: true) { Layer = parent.Layer };
        obj.RectTransform!.Stretch();
        return obj;
    }

    /// <summary>An element as wide as its parent, anchored at a height of it.</summary>
    public static SceneObject Band(string name, SceneObject parent, float anchorY, float y, float height, float pivotY = 0.5f)
    {
        var obj = new SceneObject(name, parent, isRect: true) { Layer = parent.Layer };
        RectTransform rect = obj.RectTransform!;
        rect.AnchorMin = new Vector2(0f, anchorY);
        rect.AnchorMax = new Vector2(1f, anchorY);
        rect.Pivot = new Vector2(0.5f, pivotY);
        rect.SizeDelta = new Vector2(0f, height);
        rect.AnchoredPosition = new Vector2(0f, y);
        return obj;
    }

    public static Image AddImage(SceneObject obj, Sprite? sprite, Color? color = null, bool raycast = false)
    {
        Image image = obj.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color ?? Color.White;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>A nine-sliced image of a painted picture.</summary>
    public static Image AddSliced(SceneObject obj, GameArt art, string name, Color? color = null)
    {
        Image image = AddImage(obj, art.GetSprite(name), color);
        image.Type = ImageType.Sliced;
        image.Border = art.SliceBorder(name);
        return image;
    }

    public static TextLabel AddText(SceneObject obj, string text, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        TextLabel label = obj.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.WordWrap = false;
        return label;
    }
}
