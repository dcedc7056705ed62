using System.Numerics;
using Busway.Engine;
using Busway.Game.Platform;

namespace Busway.Game.Menus;

/// <summary>
/// On a level button's lock image: pressing the locked level gives a short sideways shake of the button and a
/// click, so the player sees the press was felt but the level is shut. Runs on real time, like the menus.
/// </summary>
public sealed class LockedLevelShake : Component
{
    public float seconds = 0.35f;
    public float amplitude = 9f;
    public float shakesPerSecond = 18f;

    private ImageWidget? _lock;
    private Widget? _button;
    private Vector2 _restMin, _restMax;
    private Routine? _shake;

    /// <summary>Presses felt while locked (for tests and diagnostics).</summary>
    public int Shakes { get; private set; }

    protected override void OnCreated()
    {
        _lock = Get<ImageWidget>();
        _button = Owner.Parent?.Get<Widget>();
        if (_lock is null || _button is null)
        {
            Log($"{this}: needs a lock image on a level button; locked presses give no shake.");
            return;
        }
        _lock.BlocksPointer = true;
        _lock.PointerDown += OnPressed;
    }

    protected override void OnDestroyed()
    {
        if (_lock is not null) _lock.PointerDown -= OnPressed;
    }

    protected override void OnDisabled() => Settle();

    private void OnPressed(PointerEvent e)
    {
        if (_button is null) return;
        Shakes++;
        World.ClipPlayer.PlaySound("ButtonClick");
        Settle();
        _restMin = _button.OffsetMin;
        _restMax = _button.OffsetMax;
        _shake = StartRoutine(Shake());
    }

    private IEnumerator<Wait> Shake()
    {
        float t = 0f;
        while (t < seconds && _button is not null)
        {
            float fade = 1f - t / seconds;
            var dx = new Vector2(MathF.Sin(t * shakesPerSecond * MathF.Tau) * amplitude * fade, 0f);
            _button.OffsetMin = _restMin + dx;
            _button.OffsetMax = _restMax + dx;
            yield return Wait.NextFrame;
            t += Time.RealDelta;
        }
        _shake = null;
        Restore();
    }

    private void Settle()
    {
        if (_shake is null || _button is null) return;
        StopRoutine(_shake);
        _shake = null;
        Restore();
    }

    private void Restore()
    {
        if (_button is null) return;
        _button.OffsetMin = _restMin;
        _button.OffsetMax = _restMax;
    }
}
