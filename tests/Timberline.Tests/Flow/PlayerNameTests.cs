using Timberline.Sdk;

namespace Timberline.Tests.Flow;

/// <summary>The name the player's scores carry: chosen in the settings with the keys, kept, and never the computer's login.</summary>
[Collection(TestCollections.SHARED_STATICS)]
public sealed class PlayerNameTests
{
    [Fact]
    public void TheNameTypedInTheSettingsGoesOnTheLeaderboardAndABlankOneIsPlayer()
    {
        MemorySettingsStore store = AppStage.ReturningPlayer();
        using (AppStage stage = AppStage.AtMainMenu(store))
        {
            Assert.Equal("Player", stage.Flow.PlayerName);
            Assert.Equal("Player", stage.Host.GameServices().PlayerName);
            stage.Click(stage.Flow.MainMenu!.SettingButton!);
            SettingUI settings = stage.Flow.SettingsUI!;
            InputField field = settings.NameField!;
            Assert.Equal("Player", field.Text);

            // Tab to the field: it takes the keys and shows its caret; typing goes in; Tab again leaves and keeps it.
            FocusNavigator focus = stage.Host.Input.Focus;
            for (int i = 0; i < 8 && focus.Current != field; i++)
            {
                stage.Game.Input.PressKey(Key.Tab);
                stage.Frames(2);
            }

            Assert.True(field.IsFocused);
            for (int i = 0; i < 6; i++)
            {
                stage.Game.Input.PressKey(Key.Backspace);
                stage.Frames(2);
            }

            stage.Game.Input.TypeText("  Woody Oak  ");
            stage.Frames(2);
            stage.Game.Input.PressKey(Key.Tab);
            stage.Frames(2);
            Assert.False(field.IsFocused);
            Assert.Equal("Woody Oak", stage.Flow.PlayerName);
            Assert.Equal("Woody Oak", field.Text);
            Assert.Equal("Woody Oak", stage.Host.GameServices().PlayerName);
            Assert.Equal("Woody Oak", store.GetString(GameFlow.KEY_PLAYER_NAME, string.Empty));

            settings.SetPlayerName("   ");
            Assert.Equal("Player", stage.Flow.PlayerName);
            settings.SetPlayerName("Woody Oak");
        }

        using AppStage next = AppStage.AtMainMenu(store);
        Assert.Equal("Woody Oak", next.Host.GameServices().PlayerName);
    }
}
