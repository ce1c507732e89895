using System.Text.Json;
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Services.Publisher;

namespace Sandpins.Game.Diagnostics;

/// <summary>
/// The JSON report of a run: one object describing the game's state at the end and how long frames took.
/// Field names are stable; later subsystems add fields, never rename them.
/// </summary>
public static class RunReport
{
    public static byte[] Build(World world, IReadOnlyDictionary<string, object?>? extra = null)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            var gm = GameManager.InstanceOrNull;
            w.WriteString("state", (gm?.GameStatus ?? GameStatus.Null).ToString());
            w.WriteNumber("levelIndex", SceneManagement.loadLastIndex());
            var sm = SceneManagement.InstanceOrNull;
            if (sm?.TemplateNumber is { } n) w.WriteNumber("template", n); else w.WriteNull("template");
            w.WriteNumber("frames", world.Time.FrameCount);
            w.WriteNumber("gameSeconds", Math.Round(world.Time.Time, 4));
            w.WriteNumber("runSeconds", Math.Round(world.Time.UnscaledTime, 4));
            WriteStore(w, world.Store);
            WriteSettings(w, world.Store);
            WriteControls(w, world.Ui);
            WriteEvents(w, world.Services.Get<IEventReporter>());
            WriteFrameTimes(w, world.Loop.Stats);
            WriteStartupFrames(w, world.Loop.Stats);
            w.WriteNumber("logErrors", world.Log.ErrorCount);
            if (extra != null)
                foreach (var (key, value) in extra)
                {
                    w.WritePropertyName(key);
                    JsonSerializer.Serialize(w, value);
                }
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static void WriteStore(Utf8JsonWriter w, SettingsStore store)
    {
        w.WriteStartObject("store");
        foreach (var key in store.Keys.OrderBy(k => k, StringComparer.Ordinal))
        {
            switch (store.GetRaw(key))
            {
                case int i: w.WriteNumber(key, i); break;
                case float f when float.IsFinite(f): w.WriteNumber(key, f); break;
                case var other: w.WriteString(key, Convert.ToString(other, System.Globalization.CultureInfo.InvariantCulture)); break;
            }
        }
        w.WriteEndObject();
    }

    /// <summary>Every key the game keeps, with the value in effect (the default when absent) and whether a stored
    /// value could not be used.</summary>
    private static void WriteSettings(Utf8JsonWriter w, SettingsStore store)
    {
        w.WriteStartObject("settings");
        foreach (var key in StoreKeys.All)
        {
            long value = key.Read(store, out bool bad);
            w.WriteStartObject(key.Name);
            w.WriteNumber("value", value);
            w.WriteBoolean("stored", store.HasKey(key.Name));
            if (bad) w.WriteBoolean("unusable", true);
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    /// <summary>Every named control (button): where it is in window pixels from the top left, whether it shows,
    /// and whether a press at its centre would reach it and do something.</summary>
    private static void WriteControls(Utf8JsonWriter w, UiSystem ui)
    {
        w.WriteStartObject("controls");
        var written = new HashSet<string>(StringComparer.Ordinal);
        foreach (var control in ui.Controls)
        {
            if (control is not UiButton button || button.IsDestroyed || !written.Add(button.Name)) continue;
            var rect = ui.ScreenRectOf(button);
            w.WriteStartObject(button.Name);
            w.WriteStartArray("rect");
            foreach (var v in new[] { rect.X, rect.Y, rect.Width, rect.Height }) w.WriteNumberValue(Math.Round(v, 1));
            w.WriteEndArray();
            w.WriteBoolean("visible", button.IsVisible);
            w.WriteBoolean("interactable", button.IsVisible && button.Interactable && ui.TargetAt(rect.Center) == button);
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    private static void WriteEvents(Utf8JsonWriter w, IEventReporter? events)
    {
        w.WriteStartObject("events");
        if (events != null)
            foreach (var (name, count) in events.Counts.OrderBy(k => k.Key, StringComparer.Ordinal)) w.WriteNumber(name, count);
        w.WriteEndObject();
    }

    private static void WriteFrameTimes(Utf8JsonWriter w, FrameStats stats)
    {
        w.WriteStartObject("frameMs");
        Phase(w, "update", stats.Update);
        Phase(w, "physics", stats.Physics);
        Phase(w, "draw", stats.Draw);
        w.WriteEndObject();
    }

    /// <summary>Update time of the first frames: boot, the scene build and the save replay show up here.</summary>
    private static void WriteStartupFrames(Utf8JsonWriter w, FrameStats stats)
    {
        w.WriteStartArray("startupUpdateMs");
        var samples = stats.UpdateSamples;
        for (int i = 0; i < Math.Min(StartupFrames, samples.Count); i++) w.WriteNumberValue(Math.Round(samples[i], 3));
        w.WriteEndArray();
    }

    /// <summary>How many first frames the report lists one by one.</summary>
    public const int StartupFrames = 10;

    private static void Phase(Utf8JsonWriter w, string name, PhaseSummary s)
    {
        w.WriteStartObject(name);
        w.WriteNumber("p50", Math.Round(s.P50, 4));
        w.WriteNumber("p99", Math.Round(s.P99, 4));
        w.WriteNumber("max", Math.Round(s.Max, 4));
        w.WriteEndObject();
    }
}
