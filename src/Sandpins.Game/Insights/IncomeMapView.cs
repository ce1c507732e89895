using System.Globalization;
using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Economy;
using Sandpins.Game.Playfield;
using Sandpins.Game.Playfield.Prefabs;

namespace Sandpins.Game.Insights;

/// <summary>
/// Draws the income map over the board while it is shown: the heat of the balls' paths as one translucent mesh
/// above the sand and under the walls, items and balls; each pin's coins of the last minute in a small label above
/// it; a ring where a ball got stuck and one at the spawn point where balls waited to enter; a title line. Redrawn
/// twice a second of real time, so it stays cheap with any number of balls.
/// </summary>
public sealed class IncomeMapView : Behaviour
{
    public const float RefreshSeconds = 0.5f;
    /// <summary>Just above the sand's face (the heat) and in front of the items (the labels).</summary>
    private const float HeatDepth = -0.05f, LabelDepth = -0.8f, MarkDepth = -0.6f;
    private const int HeatOrder = -5, MarkOrder = Palette.ItemOrder + 1, LabelOrder = Palette.TextOrder + 2;
    private const int MostMarks = 24;

    private readonly List<TextMesh> pinLabels = new();
    private readonly List<ShapeRenderer> markRings = new();
    private readonly Mesh heat = new() { Name = "IncomeHeat" };
    private GameObject? root;
    private TextMesh? title;
    private float sinceRefresh = RefreshSeconds;

    private IncomeMap? Map => IncomeMap.InstanceOrNull;

    public override void OnFrame()
    {
        var map = Map;
        bool visible = map?.Visible == true;
        if (!visible)
        {
            if (root != null && root.ActiveSelf) root.SetActive(false);
            sinceRefresh = RefreshSeconds;
            return;
        }
        root ??= Build();
        if (!root.ActiveSelf) root.SetActive(true);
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
        var titleObject = World.CreateObject("IncomeMapTitle");
        titleObject.Transform.SetParent(r.Transform, false);
        title = titleObject.AddComponent<TextMesh>(t =>
        {
            t.Size = 0.22f; t.Color = Palette.Cream; t.SortOrder = LabelOrder; t.OutlineColor = new Color(0, 0, 0, 200);
        });
        return r;
    }

    private void Refresh(IncomeMap map)
    {
        if (map.Grid is { } grid) FillHeat(grid);
        PlacePinLabels(map);
        PlaceMarks(map);
        if (title != null && map.Grid is { } g)
        {
            title.Transform.Position = new Vector3(g.Min.X + g.Columns * g.CellSize / 2, g.Min.Y + g.Rows * g.CellSize - 0.35f, LabelDepth);
            title.Text = "Income map · last minute · $" + DataManager.FormatCash(map.IncomePerMinute) + "/min · H hides";
        }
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

    private void PlacePinLabels(IncomeMap map)
    {
        var pins = World.FindObjectsOfType<Pin>();
        while (pinLabels.Count < pins.Count) pinLabels.Add(NewLabel());
        for (int i = 0; i < pinLabels.Count; i++)
        {
            var label = pinLabels[i];
            bool used = i < pins.Count;
            label.GameObject.SetActive(used);
            if (!used) continue;
            var p = pins[i].Transform.Position;
            // Below the pin: its floating payouts rise above it.
            label.Transform.Position = new Vector3(p.X, p.Y - 0.3f, LabelDepth);
            long coins = map.CoinsPerMinute(pins[i]);
            label.Text = "$" + DataManager.FormatCash(coins) + "/min";
            label.Color = coins > 0 ? HeatPalette.Label : HeatPalette.IdleLabel;
        }
    }

    private TextMesh NewLabel()
    {
        var o = World.CreateObject("PinIncome");
        o.Transform.SetParent(root!.Transform, false);
        return o.AddComponent<TextMesh>(t => { t.Size = 0.2f; t.SortOrder = LabelOrder; t.OutlineColor = new Color(0, 0, 0, 220); });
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
