using System.Globalization;
using System.Numerics;
using Busway.Engine;
using Busway.Game.Career;
using Busway.Game.Driving;
using Busway.Game.Parking;
using Busway.Game.Platform;
using Busway.Game.Session;
using Busway.Packages.Vehicle;

namespace Busway.Game.Autoplay;

/// <summary>
/// Plays the game through a player's input only: it reads the screen (panels and buttons by their object names,
/// the bus and the guide lines the levels show), presses and releases the pointer on buttons, and drives with the
/// gamepad's wheel and pedals. It never calls a game operation and never touches the store; it learns that a level
/// is over from the level session's <see cref="LevelSession.Finished"/>, as the panel appears.
///
/// A tour from wherever the game starts: accept consent, the garage's first bus, career levels 1..N pressing NEXT
/// after each, then parking levels 1..N the same way, back to the main menu; after the last tour, EXIT and YES.
/// Every interstitial or video card that comes up is closed with its cross first, as a player would (a video is
/// never watched). The host calls <see cref="Feed"/> at the start of every frame, in place of its devices.
/// </summary>
public sealed class AutoplayBot : IInputFeed
{
    private const string Interstitial = "Ad Interstitial", RewardedVideo = "Ad Rewarded", CardClose = "Close";
    private const string CompletePanel = "Level Complete Panel", FailedPanel = "Level Failed Panel";

    // A player's patience: how long a screen may take to offer what the bot is looking for, in real seconds.
    private const float ScreenPatience = 30f;
    // Longer than any level's countdown; parking has none, so a bus that can go no further ends here.
    private const float LevelPatience = 300f;

    private readonly World _world;
    private readonly AutoplayPlan _plan;
    private readonly Action<string> _say;
    private readonly BotHands _hands = new();
    private readonly StepRunner _runner = new();
    private readonly List<PlayedLevel> _results = [];
    private bool _closingCard;
    private bool _stuck;

    /// <param name="say">Where the result lines go (the console), each exactly as <see cref="PlayedLevel.Line"/>.</param>
    public AutoplayBot(World world, AutoplayPlan plan, Action<string> say)
    {
        _world = world;
        _plan = plan;
        _say = say;
        _runner.Start(Tour());
    }

    public IReadOnlyList<PlayedLevel> Results => _results;

    /// <summary>True once the bot has nothing more to do: the tours are over (it has pressed EXIT) or it got stuck.</summary>
    public bool Finished => _runner.Done;

    /// <summary>Every level of the plan was played and completed.</summary>
    public bool AllCompleted => !_stuck && _results.Count == _plan.LevelsToPlay && _results.All(r => r.Completed);

    /// <summary>After each tour, back on the main menu, with the tour's number (from 1).</summary>
    public event Action<int>? TourEnded;

    /// <summary>Sets this frame's input from what the bot does next.</summary>
    public void Feed(InputState input)
    {
        if (!_runner.Done)
        {
            try
            {
                if (!_closingCard && !_hands.PointerHeld && CardUp() is { } close) _runner.Interrupt(CloseCard(close));
                _runner.Frame();
            }
            catch (BotStuck stuck)
            {
                _stuck = true;
                _runner.Abandon();
                _hands.LetGoOfTheWheel();
                _hands.PointerHeld = false;
                _world.Log.Write($"Autoplay: stuck on screen {_world.Scenes.ActiveName}: {stuck.Message}");
            }
        }
        _hands.Apply(input);
    }

    // ---------------- the tour ----------------

    private IEnumerable<object?> Tour()
    {
        for (int tour = 1; tour <= _plan.Loops; tour++)
        {
            yield return ToMainMenu();
            if (_plan.Career) yield return PlayMode(career: true);
            if (_plan.Parking) yield return PlayMode(career: false);
            yield return BackToMainMenu();
            _world.Log.Write($"Autoplay: tour {tour} of {_plan.Loops} done");
            TourEnded?.Invoke(tour);
        }
        yield return Press("Exit Button");
        yield return Press("Yes Button");
    }

    private IEnumerable<object?> ToMainMenu()
    {
        yield return WaitUntil(() => Pressable("Accept Button") is not null || Scene == "MainMenu", "the consent panel or the main menu");
        if (Scene != "MainMenu") yield return Press("Accept Button");
        yield return WaitUntil(() => Scene == "MainMenu" && Pressable("Play Button") is not null, "the main menu's 'Play Button'");
    }

    /// <summary>From the main menu through the garage with its first bus; nothing to do when already there.</summary>
    private IEnumerable<object?> ToLevelSelection()
    {
        if (Scene == "LevelSelection") yield break;
        yield return WaitUntil(() => Scene == "MainMenu", "the main menu");
        yield return Press("Play Button");
        yield return WaitUntil(() => Pressable("Select Button") is not null || Pressable("Previous Bus Button") is not null, "the garage");
        for (int i = 0; i < 50 && Pressable("Previous Bus Button") is not null; i++) yield return Press("Previous Bus Button");
        yield return Press("Select Button");
        yield return WaitUntil(() => Scene == "LevelSelection", "the level selection");
    }

    private IEnumerable<object?> PlayMode(bool career)
    {
        string mode = career ? "career" : "parking";
        string list = career ? "CareerLvlSel" : "ParkingLvlSel", other = career ? "ParkingLvlSel" : "CareerLvlSel";
        string modeButton = career ? "Career" : "Parking";

        yield return ToLevelSelection();
        yield return WaitUntil(() => Pressable(modeButton) is not null || Shows(list) || Shows(other), $"the '{modeButton}' mode button or a level list");
        if (Shows(other)) yield return Press("Back To Modes");
        if (!Shows(list)) yield return Press(modeButton);
        yield return Press("Level 1", within: list);
        yield return Press("Play Button", within: list);

        var levelMode = career ? LevelMode.Career : LevelMode.Parking;
        int levels = _plan.LevelsOf(levelMode);
        var previous = _world.Scenes.Active;
        for (int level = 1; level <= levels; level++)
        {
            var result = new PlayedLevel[1];
            yield return PlayLevel(career, level, previous, result);
            previous = _world.Scenes.Active;
            var r = result[0];
            _results.Add(r);
            _say(r.Line);
            _world.Log.Write(string.Create(CultureInfo.InvariantCulture,
                $"Autoplay: {mode} level {r.Level} {(r.Completed ? "completed" : "not completed")} after {r.Seconds:0.0} s of game time"));
            if (!r.Completed)
            {
                // The later levels of this mode stay locked: home, and on to the next mode.
                if (Shows(FailedPanel)) yield return Press("Home Button", within: FailedPanel);
                yield return WaitUntil(() => Scene == "MainMenu", "the main menu");
                yield break;
            }
            // NEXT after the mode's last level leads back to the level list; a shorter plan goes home from its last level.
            bool more = level < levels || level == LevelLists.Count(levelMode);
            yield return Press(more ? "Next Button" : "Home Button", within: CompletePanel);
        }
    }

    private IEnumerable<object?> BackToMainMenu()
    {
        if (Scene == "LevelSelection")
        {
            if (Pressable("Back To Modes") is not null) yield return Press("Back To Modes");
            yield return Press("Back");
        }
        yield return WaitUntil(() => Scene == "MainMenu" && Pressable("Exit Button") is not null, "the main menu's 'Exit Button'");
    }

    // ---------------- one level ----------------

    private IEnumerable<object?> PlayLevel(bool career, int level, Scene before, PlayedLevel[] result)
    {
        string sceneName = career ? "GamePlay" : "ParkingMode";
        yield return WaitUntil(() => _world.Scenes.Active != before && Scene == sceneName, $"the {sceneName} scene for level {level}");
        var scene = _world.Scenes.Active;
        double start = _world.Clock.Time, startReal = _world.Clock.RealTime;
        var session = _world.LevelSessions.Current ?? throw new BotStuck($"scene {scene.Name} runs no level");
        LevelResult? finished = null;
        session.Finished += r => finished = r;

        var buses = new List<BusDriveController>();
        var guides = new List<RouteGuide>();
        foreach (var root in scene.RootObjects)
        {
            root.GetAllInChildren(buses, includeInactive: true);
            root.GetAllInChildren(guides, includeInactive: true);
        }
        var route = new RouteDriver();
        var signals = new TurnSignalling();
        var traffic = scene.RootObjects.Select(r => r.GetInChildren<Busway.Game.Traffic.Traffic>(includeInactive: true)).FirstOrDefault(t => t is not null);
        TrafficWatch? watch = null;
        (double Since, bool Told) held = (double.NaN, false);
        bool pullingOut = false, leaving = false;
        ParkingDriver? parking = null;
        bool lookedForTheWay = false;

        while (finished is null)
        {
            if (_world.Scenes.Active != scene) throw new BotStuck($"level {level} left its scene without a result");
            if (_world.Clock.RealTime - startReal > LevelPatience) break;

            var bus = buses.FirstOrDefault(b => b.IsRunning);
            if (bus is null || _world.DrivingControls is null)
            {
                // A stop's cut-scene, an intro or a panel: hands off until the bus can be driven again.
                _hands.LetGoOfTheWheel();
                yield return null;
                continue;
            }

            DriveIntent intent;
            if (career)
            {
                var guide = guides.FirstOrDefault(g => g.IsRunning);
                if (guide is null) intent = DriveIntent.Stop;
                else
                {
                    if (watch is null && traffic?.Sim is { } sim) watch = new TrafficWatch(sim);
                    if (!ReferenceEquals(route.Line, guide.Points))
                    {
                        // A leg after the first starts at a stop's kerb: signal out before moving off, as a bus does.
                        leaving = route.Line.Count > 0;
                        route.Follow(guide.Points);
                        watch?.Follow(guide.Points);
                    }
                    intent = route.Next(bus, watch is null ? float.MaxValue : watch.CarefulSpeed(route, bus, out pullingOut));
                    if (bus.Speed > TurnSignalling.PulledOutSpeed) leaving = false;
                    pullingOut |= leaving && watch is not null;
                    if (watch is not null) held = Held(watch, bus, held);
                    float turn = TurnSignalling.TurnAhead(bus.Owner.Forward, route.DirectionAhead(bus.Owner.Position, TurnSignalling.LookAhead));
                    var lamps = bus.Owner.Get<BusIndicators>();
                    _hands.Tap(signals.PullOut(pullingOut, bus.Speed, lamps) ?? signals.Next(turn, lamps));
                }
            }
            else
            {
                if (!lookedForTheWay)
                {
                    // Once the bus is there, so is the level it was placed in.
                    lookedForTheWay = true;
                    parking = ParkingDriverFor(bus);
                }
                intent = parking?.Next(bus) ?? DriveIntent.Stop;
            }
            _hands.Driving = Pedals.For(intent, bus);
            yield return null;
        }

        _hands.LetGoOfTheWheel();
        result[0] = new PlayedLevel(career ? "career" : "parking", level, finished?.Outcome == LevelOutcome.Completed, _world.Clock.Time - start);
        if (finished is null)
        {
            // Out of patience on a level with no clock: give up as a player would, through the pause panel.
            _world.Log.Write($"Autoplay: level {level} has no result after {LevelPatience:0} s; leaving it");
            yield return Press("Pause Button");
            yield return Press("Home Button");
        }
    }

    /// <summary>Logs once when the traffic has held the bus still for a while, and what held it.</summary>
    private (double Since, bool Told) Held(TrafficWatch watch, BusDriveController bus, (double Since, bool Told) held)
    {
        double now = _world.Clock.Time;
        if (watch.HeldBy.Length == 0 || MathF.Abs(bus.Speed) > 0.3f) return (double.NaN, false);
        if (double.IsNaN(held.Since)) return (now, false);
        if (!held.Told && now - held.Since > HeldLong)
        {
            var at = bus.Owner.Position;
            _world.Log.Write($"Autoplay: held up {HeldLong:0} s by {watch.HeldBy} at ({at.X:0}, {at.Z:0})");
            return (held.Since, true);
        }
        return held;
    }

    private const float HeldLong = 10f;

    private ParkingDriver? ParkingDriverFor(BusDriveController bus)
    {
        if (_world.FindFirst<ParkingGuide>() is not { } guide)
        {
            _world.Log.Write("Autoplay: this parking level shows no way to its bay; standing still");
            return null;
        }
        var driver = new ParkingDriver(guide.WorldLegs());
        if (_world.FindFirst<ParkingBay>() is { } bay)
        {
            var body = bus.Owner.Get<Collider>() is { IsTrigger: false } box ? box.Center.Z : 0f;
            driver.Bay = (new Vector2(bay.Owner.Position.X, bay.Owner.Position.Z), body);
        }
        return driver;
    }

    // ---------------- cards ----------------

    /// <summary>The close button of an interstitial or video card over the game, when one is up.</summary>
    private (ButtonWidget Close, string Card)? CardUp()
    {
        foreach (var name in (ReadOnlySpan<string>)[Interstitial, RewardedVideo])
        {
            if (ScreenReader.ShownAmongKept(_world, name) is not { } card) continue;
            if (card.FindDescendant(CardClose)?.Get<ButtonWidget>() is { } close && _world.Ui.IsReachable(close)) return (close, name);
        }
        return null;
    }

    private IEnumerable<object?> CloseCard((ButtonWidget Close, string Card) card)
    {
        _closingCard = true;
        try
        {
            _hands.LetGoOfTheWheel();
            _world.Log.Write($"Autoplay: closing the '{card.Card}' card on {Scene}");
            yield return Click(card.Close);
        }
        finally
        {
            _closingCard = false;
        }
    }

    // ---------------- pressing and waiting ----------------

    private string Scene => _world.Scenes.ActiveName;

    private ButtonWidget? Pressable(string name, string? within = null) => ScreenReader.Pressable(_world, name, within);

    private bool Shows(string name) => ScreenReader.Shown(_world, name) is not null;

    /// <summary>Waits for the button to be there to press, then presses and releases the pointer on it.</summary>
    private IEnumerable<object?> Press(string name, string? within = null)
    {
        ButtonWidget? button = null;
        yield return WaitUntil(() => (button = Pressable(name, within)) is not null,
            within is null ? $"the '{name}'" : $"the '{name}' on the '{within}'");
        yield return Click(button!);
    }

    private IEnumerable<object?> Click(ButtonWidget button)
    {
        float scale = button.Layer?.Scale ?? 1f;
        _hands.Pointer = button.Rect.Center * scale;
        _hands.PointerHeld = true;
        yield return null;
        _hands.PointerHeld = false;
        yield return null;
    }

    private IEnumerable<object?> WaitUntil(Func<bool> condition, string what)
    {
        double until = _world.Clock.RealTime + ScreenPatience;
        while (!condition())
        {
            if (_world.Clock.RealTime > until)
                throw new BotStuck($"waited {ScreenPatience:0} s for {what}; buttons that could be pressed: {ScreenReader.PressableNames(_world)}");
            yield return null;
        }
    }
}
