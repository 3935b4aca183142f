/// <summary>The look of an on/off button (sound, vibration): one set of state images for each position.</summary>
public static class SwitchButton
{
    /// <summary>Gives the button the set of its position and shows that set's highlighted image.</summary>
    public static void Refresh(Button? button, bool on, SpriteState onSet, SpriteState offSet)
    {
        if (button == null)
        {
            return;
        }

        SpriteState set = on ? onSet : offSet;
        button.SpriteState = set;
        button.Image?.Sprite = set.HighlightedSprite;
    }
}
