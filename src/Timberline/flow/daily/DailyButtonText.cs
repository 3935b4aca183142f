/// <summary>What the menu's daily button shows: whether it can be pressed, its title (with the date) and the line under it.</summary>
public readonly record struct DailyButtonText(bool Available, string Title, string Detail);
