using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Away;
using Sandpins.Game.Comforts;
using Sandpins.Game.Core;

namespace Sandpins.Game.UI.Screens;

/// <summary>A question before something that cannot be undone: its title, what it does, and the button that does it.</summary>
public sealed record Question(string Title, string Text, string YesText, Color YesColor, Action OnYes);

/// <summary>
/// The screens over the game: the pause menu and the screens it opens (settings, statistics, controls, backups,
/// export and import), the questions asked before the channels are wiped or a board replaced, the card of the time
/// away, and short notices. Screens open one over another and Back (or Esc) returns to the one beneath; the game's
/// time stops while any screen of the pause menu is open. Each screen is built the first time it is needed.
/// </summary>
public sealed class ScreenManager : Manager<ScreenManager>, IOpenScreens
{
    private readonly Dictionary<Type, GameScreen> built = new();
    private readonly List<GameScreen> open = new();
    private NoticeBar? notice;

    /// <summary>A notice for the next game scene (a board was replaced: this scene is about to go), kept by the world.</summary>
    private sealed class PendingNotice
    {
        public string? Text;
    }

    /// <summary>The open screens, bottom first.</summary>
    public IReadOnlyList<GameScreen> Open => open;
    public GameScreen? Top => open.Count > 0 ? open[^1] : null;

    /// <summary>Screens opened in this run, by name (for the report): kept by the world, so scene loads keep them.</summary>
    public static Dictionary<string, int> OpenedCounts(World world)
    {
        var counts = world.Services.Get<ScreenCounts>();
        if (counts == null) world.Services.Set(counts = new ScreenCounts());
        return counts.Opened;
    }

    public override void OnStarted()
    {
        if (World.Services.Get<PendingNotice>() is { Text: { } text } pending)
        {
            pending.Text = null;
            Notice(text);
        }
    }

    public T Get<T>() where T : GameScreen, new()
    {
        if (built.TryGetValue(typeof(T), out var s)) return (T)s;
        var screen = GameScreen.Create<T>(World, this, typeof(T).Name, typeof(T) == typeof(QuestionScreen) ? ScreenKit.QuestionOrder : ScreenKit.ScreenOrder);
        built[typeof(T)] = screen;
        return screen;
    }

    /// <summary>Opens a screen over the ones open (the one beneath is hidden until it comes back).</summary>
    public T Show<T>() where T : GameScreen, new()
    {
        ModalTurns.PlayerOpens(World);
        var screen = Get<T>();
        open.Remove(screen);
        if (Top is { } beneath) beneath.GameObject.SetActive(false);
        open.Add(screen);
        screen.GameObject.SetActive(true);
        screen.Opened();
        screen.GetComponent<ScreenLayout>()!.Appear();
        var counts = OpenedCounts(World);
        counts[typeof(T).Name] = counts.GetValueOrDefault(typeof(T).Name) + 1;
        UpdatePause();
        return screen;
    }

    /// <summary>Closes the top screen; the one beneath it comes back.</summary>
    public void Back()
    {
        if (Top is not { } top) return;
        open.RemoveAt(open.Count - 1);
        top.GameObject.SetActive(false);
        if (Top is { } beneath)
        {
            beneath.GameObject.SetActive(true);
            beneath.Opened();
        }
        UpdatePause();
    }

    /// <summary>Closes every screen: back to the game.</summary>
    public void CloseAll()
    {
        while (open.Count > 0) Back();
    }

    public void OpenPauseMenu()
    {
        SaveClock.InstanceOrNull?.SaveNow();
        Show<PauseMenuScreen>();
    }

    /// <summary>The start menu and the win panel are the game's own pages, not something to close: the pause menu
    /// may open over them (settings and quit are reachable before Play).</summary>
    public bool PauseMenuMayCover(UiElement modal)
    {
        var ui = UIManager.InstanceOrNull;
        return ui != null && (modal.GameObject == ui.MenuPanel || modal.GameObject == ui.WinPanel);
    }

    public void Ask(Question question) => Show<QuestionScreen>().Set(question);

    /// <summary>Asks first when <paramref name="ask"/> and there is a screen to ask on; otherwise does it at once.</summary>
    public static void AskOrDo(bool ask, Question question)
    {
        if (ask && InstanceOrNull is { } screens) screens.Ask(question);
        else question.OnYes();
    }

    public void ShowAwayCard(AwayResult result) => Show<AwayCardScreen>().Set(result);

    /// <summary>The notice showing now, or null.</summary>
    public string? CurrentNotice => notice is { Showing: true } n ? n.Text : null;

    /// <summary>A short line at the top of the screen that goes by itself.</summary>
    public void Notice(string text) => (notice ??= NoticeBar.Create(World)).Show(text);

    /// <summary>Shown by the next game scene (this one is about to be replaced).</summary>
    public static void NoticeAfterReload(World world, string text) => world.Services.Set(new PendingNotice { Text = text });

    private void UpdatePause()
    {
        var pause = PauseControl.InstanceOrNull;
        if (pause == null) return;
        if (open.Any(s => s.PausesGame)) pause.Hold(this);
        else pause.Release(this);
    }

    bool IOpenScreens.AnyOpen => Top != null;

    public override void OnCreated()
    {
        base.OnCreated();
        World.Instances.Set<IOpenScreens>(this);
    }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        World.Instances.Forget<IOpenScreens>(this);
    }
}

/// <summary>How many times each screen was opened in a run.</summary>
public sealed class ScreenCounts
{
    public Dictionary<string, int> Opened { get; } = new(StringComparer.Ordinal);
}
