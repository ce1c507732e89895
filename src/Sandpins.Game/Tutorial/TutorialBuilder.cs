using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Levels;

namespace Sandpins.Game.Tutorial;

/// <summary>
/// Builds the tutorial's stages from the level template under the tutorial object: per stage its checkpoints, mask
/// areas, marked point, its line of text, the hand that points at what to do, and the late tip. Every point is the
/// template's, placed through the level's root, so the stages follow the board wherever the level puts it.
/// </summary>
public static class TutorialBuilder
{
    public static void Build(TutorialManager manager, LevelTemplate template, Transform levelRoot)
    {
        var world = manager.World;
        for (int i = 0; i < template.tutorialStages.Count; i++)
        {
            var settings = template.tutorialStages[i];
            var stageObject = world.CreateObject($"TutorialStage{i + 1}", manager.Transform);
            stageObject.SetActive(false);
            var stage = stageObject.AddComponent<TutorialStage>(s =>
            {
                s.Kind = settings.kind;
                s.Line = settings.text;
                s.firstDelay = settings.firstDelay;
                s.waitTime = settings.waitTime;
                s.checkDistance = settings.kind == TutorialTemplate.Drag;
            });
            Vector3 At(TutorialPoint p)
            {
                var local = TutorialTemplate.Local(template, p);
                var w = levelRoot.TransformPoint(new Vector3(local, 0f));
                return new Vector3(w.X, w.Y, 0f);
            }
            foreach (var mask in settings.masks) AddMask(world, stageObject.Transform, At(mask.center), LevelTemplate.V2(mask.size));
            var checkpoints = settings.checkpoints.Select(c => AddCheckpoint(world, stageObject.Transform, c, At(c.at))).ToList();
            if (settings.target != null) stage.distPoint = AddTarget(world, stageObject.Transform, At(settings.target));

            TutorialHints.AddLine(world, stageObject.Transform, settings.text);
            var hand = TutorialHints.AddHand(world, stageObject.Transform, stage);
            hand.Path = PathOf(settings.kind, checkpoints);
            if (settings.lateText.Length > 0) stage.activeObject.Add(TutorialHints.AddTip(world, stageObject.Transform, settings.lateText));
            manager.tutorialStages.Add(stageObject);
        }
    }

    /// <summary>What the hand shows: a dig from the lowest checkpoint to the one numbered after it, a drag from the
    /// pin to the marked point, or a tap on the pin the ball must pass.</summary>
    private static List<Transform> PathOf(string kind, List<TutorialChekcPoint> checkpoints)
    {
        if (kind != TutorialTemplate.Dig) return new();
        foreach (var first in checkpoints.OrderBy(c => c.ID))
            if (checkpoints.FirstOrDefault(c => c.ID == first.ID + 1) is { } next) return [first.Transform, next.Transform];
        return new();
    }

    private static TutorialChekcPoint AddCheckpoint(World world, Transform stage, CheckpointSettings settings, Vector3 at)
    {
        var go = world.CreateObject($"Checkpoint{settings.id}", stage);
        go.Transform.Position = at;
        var checkpoint = go.AddComponent<TutorialChekcPoint>(c => { c.ID = settings.id; c.force = settings.force; c.Radius = settings.radius; });
        var disc = world.CreateObject("Disc", go.Transform).AddComponent<ShapeRenderer>(s =>
        {
            s.Kind = ShapeKind.Disc; s.Radius = settings.radius; s.Color = TutorialLook.CheckpointFill; s.SortOrder = TutorialLook.MarkerOrder;
        });
        world.CreateObject("Ring", go.Transform).AddComponent<ShapeRenderer>(s =>
        {
            s.Kind = ShapeKind.Ring; s.Radius = settings.radius; s.InnerRadius = settings.radius - TutorialLook.RingWidth;
            s.Color = TutorialLook.Gold; s.SortOrder = TutorialLook.MarkerOrder + 1;
        });
        world.CreateObject("Number", go.Transform).AddComponent<TextMesh>(t =>
        {
            t.Text = settings.id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            t.Size = settings.radius * 0.9f; t.Color = TutorialLook.Ink; t.OutlineColor = null; t.SortOrder = TutorialLook.MarkerOrder + 2;
        });
        go.AddComponent<CheckpointLook>(l => { l.Disc = disc; l.Checkpoint = checkpoint; });
        return checkpoint;
    }

    private static void AddMask(World world, Transform stage, Vector3 at, Vector2 size)
    {
        var go = world.CreateObject("Mask", stage);
        go.Transform.Position = at;
        go.AddComponent<TutorialLayerMask>(m => m.Size = size);
        go.AddComponent<ShapeRenderer>(s =>
        {
            s.Kind = ShapeKind.Quad; s.Size = size; s.Color = TutorialLook.MaskShade; s.SortOrder = TutorialLook.MaskOrder;
        });
    }

    private static Transform AddTarget(World world, Transform stage, Vector3 at)
    {
        var go = world.CreateObject("MarkedPoint", stage);
        go.Transform.Position = at;
        // A ring as wide as the reach that counts, a faint inner ring the size of a pin, and a dot at the centre.
        world.CreateObject("Inner", go.Transform).AddComponent<ShapeRenderer>(s =>
        {
            s.Kind = ShapeKind.Ring; s.Radius = TutorialLook.TargetInner; s.InnerRadius = TutorialLook.TargetInner - TutorialLook.RingWidth * 0.6f;
            s.Color = TutorialLook.TargetFaint; s.SortOrder = TutorialLook.MarkerOrder;
        });
        world.CreateObject("Dot", go.Transform).AddComponent<ShapeRenderer>(s =>
        {
            s.Kind = ShapeKind.Disc; s.Radius = TutorialLook.TargetDot; s.Color = TutorialLook.Gold; s.SortOrder = TutorialLook.MarkerOrder;
        });
        var ring = world.CreateObject("Ring", go.Transform);
        ring.AddComponent<ShapeRenderer>(s =>
        {
            s.Kind = ShapeKind.Ring; s.Radius = TutorialStage.TargetReach; s.InnerRadius = TutorialStage.TargetReach - TutorialLook.RingWidth;
            s.Color = TutorialLook.Gold; s.SortOrder = TutorialLook.MarkerOrder + 1;
        });
        ring.AddComponent<Pulse>();
        return go.Transform;
    }
}
