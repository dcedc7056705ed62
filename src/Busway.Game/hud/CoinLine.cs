using System.Globalization;
using Busway.Engine;

namespace Busway.Game.Hud;

/// <summary>
/// The coin line of a complete panel: the level controller writes the new balance into <see cref="Balance"/>; this
/// shows beside it what the level earned. The first balance written comes with the level reward; a later one (the
/// rewarded video doubled the coins) raises the earnings by the difference. It sits on an object that is always
/// active, since the balance is written in the same step that shows the panel.
/// </summary>
public sealed class CoinLine : Component
{
    public TextWidget? Balance;
    public TextWidget? Earned;
    public int LevelReward = 250;

    private string? _seen;
    private int _before;
    private bool _paid;

    // What the panel was authored with is not a balance.
    protected override void OnStart() => _seen = Balance?.Text;

    protected override void OnAfterUpdate()
    {
        if (Balance is null || Earned is null || Balance.Text == _seen) return;
        _seen = Balance.Text;
        if (!int.TryParse(_seen, NumberStyles.Integer, CultureInfo.InvariantCulture, out int balance)) return;
        if (!_paid)
        {
            _paid = true;
            _before = balance - LevelReward;
        }
        Earned.Text = "+" + (balance - _before).ToString(CultureInfo.InvariantCulture);
    }

    protected override void ResetAfterClone()
    {
        _seen = null;
        _paid = false;
    }
}
