using System.Globalization;
using Busway.Engine;
using Busway.Game.State;

namespace Busway.Game.Menus;

/// <summary>
/// BUY asks before it spends: "Buy &lt;bus&gt; for &lt;price&gt;?" with yes and no, and after a purchase the garage
/// says "&lt;bus&gt; is yours" for a few seconds. When the coins do not cover the price there is nothing to ask:
/// the garage's own buy opens its not-enough-coins panel at once.
/// </summary>
public sealed class BuyQuestion : Component
{
    public MainMenu? menu;
    public SceneObject? panel;
    public TextWidget? question;
    public SceneObject? notice;
    public TextWidget? noticeText;
    public float NoticeSeconds = 3f;

    private float _noticeLeft;

    /// <summary>Bound to the buy button in place of the garage's buy.</summary>
    public void Ask()
    {
        if (menu is null) return;
        if (Shown() is not { } detail || Balance.Read(Store) < detail.vehPrice)
        {
            menu.BuyTruck();
            return;
        }
        if (question is not null)
            question.Text = $"Buy {ShownName()} for {detail.vehPrice.ToString(CultureInfo.InvariantCulture)}?";
        panel?.Show();
    }

    public void Yes()
    {
        panel?.Hide();
        if (menu is null || Shown() is not { } detail) return;
        bool owned = detail.unlock;
        menu.BuyTruck();
        if (owned || !detail.unlock) return;
        if (noticeText is not null) noticeText.Text = $"{ShownName()} is yours";
        notice?.Show();
        _noticeLeft = NoticeSeconds;
    }

    public void No() => panel?.Hide();

    protected override void OnUpdate()
    {
        if (notice is not { Active: true }) return;
        _noticeLeft -= Time.RealDelta;
        if (_noticeLeft <= 0f) notice.Hide();
    }

    private VehicleLockingDetail? Shown() =>
        menu is not null && MainMenu.busIndex >= 0 && MainMenu.busIndex < menu.Buses.Length
            ? menu.Buses[MainMenu.busIndex]?.Get<VehicleLockingDetail>() : null;

    private string ShownName() => menu!.Buses[MainMenu.busIndex].Name;
}
