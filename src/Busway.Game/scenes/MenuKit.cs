using System.Numerics;
using Busway.Engine;
using static Busway.Game.Scenes.UiKit;

namespace Busway.Game.Scenes;

/// <summary>Builders shared by the menu screens.</summary>
public static class MenuKit
{
    /// <summary>A menu button bound to <paramref name="screen"/>: a click plays its "PlayButtonClickSound" first, then the
    /// operation (with its argument, if any).</summary>
    public static ButtonWidget Press(SceneObject parent, Component screen, string name, string caption, Vector2 anchor, Vector2 position,
        Vector2 size, Rgba color, Icon icon, float fontSize, string operation, object? argument = null)
    {
        var b = Button(parent, name, caption, anchor, position, size, color, icon, fontSize);
        // Both menu screens have their own operation of this name.
        b.OnClick.Bind(screen, nameof(Menus.MainMenu.PlayButtonClickSound));
        if (argument is null) b.OnClick.Bind(screen, operation);
        else b.OnClick.Bind(screen, operation, argument);
        return b;
    }

    /// <summary>The balance: a pill with a coin, the amount and a free-coins button; returns the amount text and the button.</summary>
    public static (TextWidget Amount, ButtonWidget AddCoins) Balance(SceneObject ui, Component screen, string openPanel, SceneObject rewardPanel)
    {
        var pill = Panel(ui, "Money", TopRight, new Vector2(-186, 54), new Vector2(300, 64), Palette.Pill, 32);
        pill.Owner.AddChild(new SceneObject("Coin")).Add(new ImageWidget { Color = Rgba.Clear, Icon = Icon.Coin, IconColor = Palette.Title, BlocksPointer = false })
            .Place(Left, new Vector2(36, 0), new Vector2(42, 42));
        var amount = Label(pill.Owner, "Amount", "0", Left, new Vector2(140, 0), new Vector2(160, 50), 34, Palette.Text, bold: true);
        var add = Press(pill.Owner, screen, "Add Coins Button", "", Right, new Vector2(-34, 0), new Vector2(52, 52), Palette.Primary, Icon.Video, 24, openPanel, rewardPanel);
        return (amount, add);
    }

    /// <summary>The free-coins panel: watch (bound to <paramref name="watch"/>) or close (<paramref name="close"/> with the panel).</summary>
    public static SceneObject RewardPanel(SceneObject layer, Component screen, string watch, string close)
    {
        var (reward, card) = Modal(layer, "RewardPanel", "FREE COINS", new Vector2(620, 340));
        Label(card, "Body", "Watch a short video to get 500 coins.", Top, new Vector2(0, 130), new Vector2(560, 40), 28, Palette.Text);
        Press(card, screen, "Watch Button", "WATCH", Bottom, new Vector2(120, -66), new Vector2(220, 76), Palette.Primary, Icon.Video, 30, watch);
        Press(card, screen, "Reward Close Button", "CLOSE", Bottom, new Vector2(-120, -66), new Vector2(220, 76), Palette.Danger, Icon.Close, 28, close, reward);
        return reward;
    }
}
