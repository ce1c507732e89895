using System.Globalization;
using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Economy;
using Sandpins.Game.Playfield;
using Sandpins.Game.Playfield.Prefabs;

namespace Sandpins.Game.Insights;

/// <summary>
/// Draws the income map over the board while it is shown: the heat of the balls' paths as one translucent mesh
/// above the sand and under the walls, items and balls, and a ring where a ball got stuck and one at the spawn point
/// where balls waited to enter; in front of it, on the screen, each pin's coins of the last minute in a small tag
/// under the pin and a title line at the board's top edge, at a size that reads whatever the board's size on screen.
/// Redrawn twice a second of real time, so it stays cheap with any number of balls.
/// </summary>
public sealed class IncomeMapView : Behaviour
{
    public const float RefreshSeconds = 0.5f;
    /// <summary>Just above the sand's face (the heat) and in front of the items (the rings).</summary>
    private const float HeatDepth = -0.05f, MarkDepth = -0.6f;
    private const int HeatOrder = -5, MarkOrder = Palette.ItemOrder + 1;
    /// <summary>Above the HUD and the side offers, under every panel and pop-up.</summary>
    public const int TagOrder = 12;
    private const int MostMarks = 24;
    private static readonly Color TagFill = new(16, 18, 36, 200);

    private readonly List<(Panel pill, UiLabel text)> pinTags = new();
    private readonly List<ShapeRenderer> markRings = new();
    private readonly Mesh heat = new() { Name = "IncomeHeat" };
    private GameObject? root;
    private Panel? tags;
    private (Panel pill, UiLabel text) title;
    private float sinceRefresh = RefreshSeconds;

    private IncomeMap? Map => IncomeMap.InstanceOrNull;

    public override void OnFrame()
    {
        var map = Map;
        bool visible = map?.Visible == true;
        if (!visible)
        {
            if (root != null && root.ActiveSelf)
            {
                root.SetActive(false);
                tags!.GameObject.SetActive(false);
            }
            sinceRefresh = RefreshSeconds;
            return;
        }
        root ??= Build();
        if (!root.ActiveSelf)
        {
            root.SetActive(true);
            tags!.GameObject.SetActive(true);
        }
        sinceRefresh += World.Time.UnscaledDeltaTime;
        if (sinceRefresh < RefreshSeconds) return;
        sinceRefresh = 0;
        Refresh(map!);
    }

    private GameObject Build()
    {
        var r = World.CreateObject("IncomeMapView");
        var heatObject = World.CreateObject("Heat");
        heatObject.Transform.SetParent(r.Transform, false);
        heatObject.AddComponent<MeshRenderer>(m => { m.Mesh = heat; m.SortOrder = HeatOrder; });
        tags = World.CreateObject("IncomeMapTags").AddComponent<Panel>(p => { p.Stretch(); p.Color = Color.Clear; p.SortOrder = TagOrder; });
        title = NewTag("IncomeMapTitle", 13);
        return r;
    }

    private (Panel, UiLabel) NewTag(string name, float fontSize)
    {
        var pill = World.CreateObject(name, tags!.Transform).AddComponent<Panel>(p =>
        {
            p.AnchorMin = p.AnchorMax = Vector2.Zero; p.Pivot = new Vector2(0.5f, 0); p.Color = TagFill; p.CornerRadius = 8;
        });
        var text = World.CreateObject(name + "Text", pill.Transform).AddComponent<UiLabel>(l =>
        {
            l.Stretch(2); l.FontSize = fontSize; l.Color = HeatPalette.Label; l.Bold = true; l.Wrap = false; l.ShadowColor = null;
        });
        return (pill, text);
    }

    private void Refresh(IncomeMap map)
    {
        if (map.Grid is { } grid) FillHeat(grid);
        PlaceMarks(map);
        var camera = World.MainCamera;
        if (camera == null) return;
        float scale = World.Ui.ScaleFactor;
        PlacePinTags(map, camera, scale);
        if (camera.GetComponent<UI.BoardFraming>() is not { } framing) return;
        var top = ToCanvas(camera, new Vector3(framing.BoardCenter.X, framing.BoardCenter.Y + framing.BoardSize.Y * 0.5f, 0), scale);
        var left = ToCanvas(camera, new Vector3(framing.BoardCenter.X - framing.BoardSize.X * 0.5f, 0, 0), scale);
        float width = Math.Min(2 * (top.X - left.X) - 16, 360);
        title.pill.Position = top + new Vector2(0, 8);
        title.pill.Size = new Vector2(Math.Max(width, 120), 22);
        title.text.Text = "Income map · last minute · $" + DataManager.FormatCash(map.IncomePerMinute) + "/min · H hides";
    }

    private static Vector2 ToCanvas(Camera camera, Vector3 world, float scale)
    {
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y) / scale;
    }

    private void FillHeat(HeatGrid grid)
    {
        int busiest = grid.Busiest;
        var vertices = new List<Vector3>();
        var colors = new List<Color>();
        var triangles = new List<int>();
        float half = grid.CellSize / 2;
        for (int row = 0; row < grid.Rows; row++)
        for (int column = 0; column < grid.Columns; column++)
        {
            int visits = grid[column, row];
            if (visits == 0) continue;
            // The square root spreads the quiet cells out, so a path used now and then still shows.
            var color = HeatPalette.At(MathF.Sqrt((float)visits / busiest));
            var c = grid.CentreOf(column, row);
            int at = vertices.Count;
            vertices.Add(new Vector3(c.X - half, c.Y - half, HeatDepth));
            vertices.Add(new Vector3(c.X + half, c.Y - half, HeatDepth));
            vertices.Add(new Vector3(c.X + half, c.Y + half, HeatDepth));
            vertices.Add(new Vector3(c.X - half, c.Y + half, HeatDepth));
            for (int i = 0; i < 4; i++) colors.Add(color);
            triangles.AddRange([at, at + 1, at + 2, at, at + 2, at + 3]);
        }
        heat.Vertices = vertices.ToArray();
        heat.Colors = colors.ToArray();
        heat.SetTriangles(triangles);
    }

    private void PlacePinTags(IncomeMap map, Camera camera, float scale)
    {
        var pins = World.FindObjectsOfType<Pin>();
        while (pinTags.Count < pins.Count) pinTags.Add(NewTag("PinIncome", 12));
        for (int i = 0; i < pinTags.Count; i++)
        {
            var (pill, text) = pinTags[i];
            bool used = i < pins.Count;
            pill.GameObject.SetActive(used);
            if (!used) continue;
            // Under the pin: its floating payouts rise above it.
            var at = ToCanvas(camera, pins[i].Transform.Position, scale) + new Vector2(0, 14);
            long coins = map.CoinsPerMinute(pins[i]);
            text.Text = "$" + DataManager.FormatCash(coins) + "/min";
            text.Color = coins > 0 ? HeatPalette.Label : HeatPalette.IdleLabel;
            pill.Position = at;
            pill.Size = new Vector2(Math.Max(54, 9 * text.Text.Length), 18);
        }
    }

    private void PlaceMarks(IncomeMap map)
    {
        var marks = map.Marks.Reverse().Take(MostMarks).ToList();
        while (markRings.Count < marks.Count) markRings.Add(NewRing());
        for (int i = 0; i < markRings.Count; i++)
        {
            var ring = markRings[i];
            bool used = i < marks.Count;
            ring.GameObject.SetActive(used);
            if (!used) continue;
            var (where, waited) = marks[i];
            ring.Transform.Position = new Vector3(where.X, where.Y, MarkDepth);
            ring.Color = waited ? HeatPalette.Waited : HeatPalette.Stuck;
            ring.Radius = waited ? 0.3f : 0.18f;
            ring.InnerRadius = ring.Radius - 0.05f;
        }
    }

    private ShapeRenderer NewRing()
    {
        var o = World.CreateObject("IncomeMark");
        o.Transform.SetParent(root!.Transform, false);
        return o.AddComponent<ShapeRenderer>(s =>
        {
            s.Kind = ShapeKind.Ring; s.SortOrder = MarkOrder; s.Segments = 24; s.OutlineWidth = 0.015f; s.OutlineColor = new Color(255, 255, 255, 200);
        });
    }
}
