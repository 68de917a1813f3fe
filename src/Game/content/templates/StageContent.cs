using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using static Game.TrackSizes;

namespace Game;

/// <summary>The pieces of a run an editor would hold: the stage template (track, basin, stop line, crossing, walls,
/// gate posts), the start platform and the vehicle. Built once per process.</summary>
public static class StageContent
{
    /// <summary>Track length of the stage template; the builder adds 180.</summary>
    public const float TemplateLength = 20f;
    /// <summary>Height above the track of the basin's counting volume and of its side rims.</summary>
    public const float CountTop = 20f, RimHeight = 2.5f;
    /// <summary>How far the vehicle's solid shapes reach below the track, and the height of the lid over its scoop.</summary>
    public const float BelowTrack = 1f, LidHeight = 1.55f;
    /// <summary>Local scale of the stop volume (the builder sets it again, widened with the lane).</summary>
    public const float StopScaleZ = 150f;
    /// <summary>How deep (world units) the stop volume reaches past the stop line. Only its near face matters, where the
    /// vehicle's reach meets it; a deep volume would also take in the basin and the next stage's balls, and every ball
    /// inside it costs a trigger test on every step.</summary>
    public const float StopDepth = 20f;
    /// <summary>Half the width of the basin's pit in its own units (the builder widens it with the lane): wider than
    /// the track, so what the scoop throws from the clamp at the lane's edge still lands in it.</summary>
    public const float PitHalf = 20.5f;
    /// <summary>Half the width of the gate after the basin (widened with the lane): the grown vehicle at the clamp
    /// passes between its poles.</summary>
    public const float GateHalf = 23.5f;

    private static readonly Mesh cube = Primitives.Cube(), cylinder = Primitives.Cylinder(20), sphere = Primitives.Sphere(16);
    public static readonly Material Rim = new("rim", new Color(0.96f, 0.96f, 0.98f)), Dark = new("pit", new Color(0.2f, 0.22f, 0.3f)),
        StopPaint = new("stop", new Color(1f, 0.85f, 0.15f)), Flag = new("flag", new Color(1f, 0.25f, 0.35f)),
        VehicleBody = new("vehicle", new Color(0.1f, 0.55f, 1f)), VehicleTrim = new("trim", new Color(1f, 1f, 1f)),
        Tyre = new("tyre", new Color(0.12f, 0.12f, 0.16f)), Vacuum = new("vacuum", new Color(0.6f, 1f, 0.9f, 0.35f)),
        Star = new("star", new Color(1f, 0.84f, 0.2f));

    private static SceneObject? stage;

    public static SceneObject Box(string name, Transform parent, Vector3 pos, Vector3 scale, Material mat, bool collider = false)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = pos;
        o.Transform.LocalScale = scale;
        o.AddComponent<MeshFilter>().Mesh = cube;
        o.AddComponent<MeshRenderer>().Material = mat;
        if (collider) o.AddComponent<BoxCollider>();
        return o;
    }

    public static SceneObject Cyl(string name, Transform parent, Vector3 pos, Vector3 scale, Material mat)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = pos;
        o.Transform.LocalScale = scale;
        o.AddComponent<MeshFilter>().Mesh = cylinder;
        o.AddComponent<MeshRenderer>().Material = mat;
        return o;
    }

    /// <summary>The stage template. Children by index: 0 track, 1 basin, 2 stop line, 3 crossing; then the side walls
    /// and the gate posts "L" and "R". Placed by the builder with its root at y −25.5, so everything here sits 25.5 up.</summary>
    public static SceneObject Stage(Material ground, Material water, Material bridge, Material marking, Material wall)
    {
        if (stage != null) return stage;
        const float top = 25.5f, c = TemplateLength;
        var root = SceneObject.CreateTemplate("Stage");
        var R = root.Transform;

        // 0: the track: unit box scaled to (width, 1, length); stripes in its unit space stretch with it.
        var track = Box("Ground", R, new Vector3(0, top - 0.5f, 0), new Vector3(30, 1, c), ground, collider: true);
        for (int i = 0; i < 9; i++)
            Box("Mark", track.Transform, new Vector3(0, 0.501f, -0.45f + i * 0.1125f), new Vector3(0.012f, 0.002f, 0.045f), marking).Tag = Tags.bonuslinerand;
        foreach (float x in new[] { -0.47f, 0.47f })
            Box("Edge", track.Transform, new Vector3(x, 0.501f, 0), new Vector3(0.02f, 0.002f, 1f), marking).Tag = Tags.bonuslinerand;

        // 1: the basin. Its own box is the counting trigger over the pit; it is also the body that pulses.
        var cupObj = new SceneObject("Cup", R);
        cupObj.Transform.LocalPosition = new Vector3(0, top, 6f);
        var trigger = cupObj.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // The counting volume covers the pit and the air above it well past the top of the standing bridge, so a
        // thrown ball counts as it arrives rather than when it finally drops, and one knocked upwards off the heap
        // against the bridge is still inside; only a ball that leaves over a rim or the bridge is taken off again.
        trigger.Center = new Vector3(0, (CountTop - 5f) / 2f, 0);
        trigger.Size = new Vector3(2f * PitHalf, CountTop + 5f, 9f);
        var cup = cupObj.AddComponent<scr_Cup>();
        var C = cupObj.Transform;
        Box("Floor", C, new Vector3(0, -5.5f, 0), new Vector3(2f * PitHalf, 1, 9), Dark, collider: true);
        Box("Water", C, new Vector3(0, -3.2f, 0), new Vector3(2f * PitHalf, 0.2f, 9), water);
        Box("FrontWall", C, new Vector3(0, -2.5f, -4.75f), new Vector3(2f * PitHalf, 5, 0.5f), wall, collider: true);
        Box("BackWall", C, new Vector3(0, -2.8f, 4.75f), new Vector3(2f * PitHalf, 4.4f, 0.5f), wall, collider: true);
        Box("SideL", C, new Vector3(-PitHalf - 0.25f, -2.5f, 0), new Vector3(0.5f, 5, 9.5f), wall, collider: true);
        Box("SideR", C, new Vector3(PitHalf + 0.25f, -2.5f, 0), new Vector3(0.5f, 5, 9.5f), wall, collider: true);
        // Raised side rims keep balls that glance off the heap sideways in the pit.
        Box("RimL", C, new Vector3(-PitHalf - 0.25f, RimHeight / 2f, 0), new Vector3(0.9f, RimHeight, 10f), Rim, collider: true);
        Box("RimR", C, new Vector3(PitHalf + 0.25f, RimHeight / 2f, 0), new Vector3(0.9f, RimHeight, 10f), Rim, collider: true);

        // The bridge stands at the far rim as a backstop, then turns down across the pit.
        var hinge = new SceneObject("Bridge", C);
        hinge.Transform.LocalPosition = new Vector3(0, 0, 4.5f);
        hinge.Transform.LocalEulerAngles = new Vector3(0, -90, 0);
        Box("Plank", hinge.Transform, new Vector3(-0.3f, 5f, 0), new Vector3(0.6f, 10f, 2f * PitHalf), bridge, collider: true);
        cup.tr_bridge = hinge.Transform;

        // The counter stands on the near rim, below the in-run score: large, on a dark plate, so it reads from the
        // moment the basin comes into view and against the bright track.
        var label = UiFactory.CreateWorldCanvas("Counter", C, new Vector2(600, 200), 0.045f);
        label.Transform.LocalPosition = new Vector3(0, 3.4f, -4.9f);
        label.Transform.LocalEulerAngles = new Vector3(15, 0, 0);
        cupObj.AddComponent<CountTicks>().cup = cup;
        var view = label.AddComponent<CounterView>();
        view.group = label.AddComponent<CanvasGroup>();
        view.cup = cup;

        var plate = UiFactory.CreateImage("Plate", label.Transform, new Color(0.1f, 0.08f, 0.2f, 0.6f), new Vector2(520, 180), Sprites.Rounded);
        plate.Type = ImageType.Sliced;
        var countOut = UiFactory.CreateText("Count", label.Transform, "0/0", 120, new Vector2(460, 200), Color.White);
        countOut.Bold = true;
        ((RectTransform)countOut.Transform).AnchoredPosition = new Vector2(-50, 0);
        // The plate's right end is kept clear for a mark beside the count's colour.
        var mark = UiFactory.CreateObject("Mark", label.Transform).Rect();
        mark.SizeDelta = new Vector2(90, 90);
        mark.AnchoredPosition = new Vector2(205, 0);
        var outline = countOut.SceneObject.AddComponent<Outline>();
        outline.Color = new Color(0.1f, 0.08f, 0.2f);
        outline.Distance = new Vector2(8, 8);
        cup.txt_ballCount = countOut;

        // Effects: bursts at the rim corners on success, a glow inside.
        var bursts = new List<ParticleSystem>();
        foreach (float x in new[] { 3f - PitHalf, PitHalf - 3f })
        {
            var p = new SceneObject("Burst", C);
            p.Transform.LocalPosition = new Vector3(x, 0.5f, 4f);
            var ps = p.AddComponent<ParticleSystem>();
            ps.PlayOnAwake = false;
            ps.StartColor = new Color(1f, 0.85f, 0.2f);
            ps.StartColorB = new Color(1f, 0.3f, 0.6f);
            ps.Bursts = [new ParticleBurst(0f, 40)];
            ps.StartSpeed = 14f; ps.StartSize = 0.7f; ps.StartLifetime = 1.2f; ps.GravityModifier = 1.5f;
            ps.Shape = ParticleShape.Cone; ps.ConeAngle = 30f;
            ps.Seed = x > 0 ? 11 : 12;
            bursts.Add(ps);
        }
        cup.ps = bursts.ToArray();
        var glow = new SceneObject("Glow", C);
        glow.Transform.LocalPosition = new Vector3(0, -2f, 0);
        var hell = glow.AddComponent<ParticleSystem>();
        hell.PlayOnAwake = false;
        hell.StartColor = new Color(0.6f, 1f, 1f, 0.8f);
        hell.Bursts = [new ParticleBurst(0f, 30)];
        hell.StartSpeed = 6f; hell.StartSize = 1.2f; hell.StartLifetime = 0.9f; hell.GravityModifier = -0.3f;
        hell.Additive = true; hell.Seed = 13; hell.ShapeRadius = 6f;
        cup.psHell = hell;

        // 2: the stop marker near the end of the track. The stop line itself lies well before the pit, so the
        // vehicle stands before the balls rolling ahead of it have dropped in; its throw carries them over.
        var barrier = new SceneObject("StopLine", R);
        barrier.Transform.LocalPosition = new Vector3(0, top, c * 0.5f - 4.5f);
        Box("Line", barrier.Transform, new Vector3(0, 0.01f, -StopAhead), new Vector3(52f, 0.02f, 1.2f), StopPaint);
        var stop = new SceneObject("Stop", barrier.Transform) { Tag = Tags.Stop, Layer = Layers.StopLine };
        stop.Transform.LocalPosition = new Vector3(0, 0, -StopAhead);
        stop.Transform.LocalScale = new Vector3(30, 50, StopScaleZ);
        var stopBox = stop.AddComponent<BoxCollider>();
        stopBox.IsTrigger = true;
        // Starts at the stop line (local z 0) and reaches StopDepth beyond it.
        const float depth = StopDepth / StopScaleZ;
        stopBox.Size = new Vector3(1f, 1f, depth);
        stopBox.Center = new Vector3(0, 0, depth * 0.5f);
        cup.stop = stop.Transform;

        // 3: the crossing after the basin; its gate's flag (the grandchild) keeps its size when the stage widens.
        var crossing = new SceneObject("Crossing", R);
        crossing.Transform.LocalPosition = new Vector3(0, top, 0);
        var gate = new SceneObject("Gate", crossing.Transform);
        gate.Transform.LocalPosition = new Vector3(0, 0, c * 0.5f + 10.5f);
        var flag = new SceneObject("Flag", gate.Transform);
        flag.Transform.LocalPosition = new Vector3(0, 16f, 0.5f);
        Box("Sign", flag.Transform, Vector3.Zero, new Vector3(8f, 2.5f, 0.3f), Flag);
        Cyl("PoleL", gate.Transform, new Vector3(-GateHalf, 8f, 0.5f), new Vector3(0.6f, 16f, 0.6f), Rim);
        Cyl("PoleR", gate.Transform, new Vector3(GateHalf, 8f, 0.5f), new Vector3(0.6f, 16f, 0.6f), Rim);
        Box("Beam", gate.Transform, new Vector3(0, 16f, 0.5f), new Vector3(2f * GateHalf + 0.6f, 0.6f, 0.6f), Rim);

        // Side walls along the track (the basin's tr_L / tr_R): the builder moves them to the lane edges and
        // stretches them to the track length.
        cup.tr_L = Wall("WallL", R, -1, wall, ground, top, c);
        cup.tr_R = Wall("WallR", R, +1, wall, ground, top, c);
        root.AddComponent<LaneEdge>();

        // Gate posts at the start of the stage, outside the widest lane.
        foreach (var (side, cubeName, cylName, x) in new[] { ("L", "Cube (2)", "Cylinder (2)", -27f), ("R", "Cube (3)", "Cylinder (1)", 27f) })
        {
            var s = new SceneObject(side, R);
            s.Transform.LocalPosition = new Vector3(x, top, -(c + 180f) * 0.5f + 2f);
            Box(cubeName, s.Transform, new Vector3(0, 1.5f, 0), new Vector3(3, 3, 3), ground);
            Cyl(cylName, s.Transform, new Vector3(0, 4.5f, 0), new Vector3(2, 3, 2), ground);
        }
        return stage = root;
    }

    /// <summary>A side wall node: the wall, its wider part from the stop line on and the step between them, and the
    /// shoulders of ground out to them. <see cref="LaneEdge"/> sizes them for the stage once it is built.</summary>
    private static Transform Wall(string name, Transform parent, int side, Material mat, Material ground, float top, float c)
    {
        var w = new SceneObject(name, parent);
        w.Transform.LocalPosition = new Vector3(0, top, 0);
        foreach (var part in new[] { "Wall", "Flare", "Step" })
            Box(part, w.Transform, new Vector3(side * 0.5f, 0.9f, 0), new Vector3(1f, 1.8f, c), mat, collider: true);
        foreach (var part in new[] { "Shoulder", "ShoulderFlare" })
            Box(part, w.Transform, new Vector3(side * 0.5f, -0.5f, 0), new Vector3(1f, 1f, c), ground, collider: true);
        return w.Transform;
    }

    /// <summary>The start platform in front of the first stage, with its "Side" rails.</summary>
    public static SceneObject StartPlatform(Material ground, Material wall)
    {
        var o = new SceneObject("Start");
        // Reaches well behind the vehicle so the camera never looks past its back edge.
        o.Transform.Position = new Vector3(0, -0.5f, -15f);
        // As wide as the first stage's walls: its rails' inner faces stand where the clamp lets the model reach.
        o.Transform.LocalScale = new Vector3(2f * LaneGeometry.WallX(0) / (1f - 0.035f), 1f, 62f);
        o.AddComponent<MeshFilter>().Mesh = cube;
        o.AddComponent<MeshRenderer>().Material = ground;
        o.AddComponent<BoxCollider>();
        var side = new SceneObject("Side", o.Transform);
        foreach (float x in new[] { -0.5f, 0.5f })
            Box("Rail", side.Transform, new Vector3(x, 1.4f, 0), new Vector3(0.035f, 1.8f, 1f), wall, collider: true);
        Box("Back", side.Transform, new Vector3(0, 1.4f, -0.5f), new Vector3(1.04f, 1.8f, 0.05f), wall, collider: true);
        return o;
    }

    /// <summary>The vehicle: a kinematic body driven by velocity, a solid box that pushes balls, a larger trigger
    /// that finds the balls it touches; children 0 trail, 1 dust, 2 the default skin.</summary>
    public static (SceneObject vehicle, scr_Player player) Vehicle(scr_Game game, SceneObject winEffect)
    {
        var v = new SceneObject("Player") { Layer = Layers.Player, Tag = Tags.Player };
        v.Transform.Position = new Vector3(0, 0, 6f);
        v.Transform.LocalScale = new Vector3(1.5f, 1f, 1.5f);
        var body = v.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        body.CollisionDetection = CollisionDetection.Continuous;
        var box = v.AddComponent<BoxCollider>();
        // The solid shapes reach below the track (the vehicle is pinned at y 0, so they never touch it): a ball
        // the fast-steering body overruns within a step is then pushed out sideways, never down into the track,
        // from which it sprang back up at tens of units a second.
        box.Center = new Vector3(0, (1.6f - BelowTrack) / 2f, 0);
        box.Size = new Vector3(3.2f, 1.6f + BelowTrack, 3.6f);
        var p = v.AddComponent<scr_Player>();

        var trailObj = new SceneObject("Trail", v.Transform);
        trailObj.Transform.LocalPosition = new Vector3(0, 0.3f, -1.8f);
        var trail = trailObj.AddComponent<TrailRenderer>();
        trail.Time = 0.6f; trail.Width = 2.6f; trail.EndWidthFactor = 0.2f;
        // Child 1 holds the working parts; the shop's skin copies follow from child 2 on (skin i is child i + 2),
        // so the vehicle's look is whichever skin is shown and the star colour goes on it.
        var rig = new SceneObject("Rig", v.Transform);
        var dust = new SceneObject("Dust", rig.Transform);
        dust.Transform.LocalPosition = new Vector3(0, 0, 2f);

        // Side arms and a back plate make a box-shaped scoop, so pushed balls stay in front instead of sliding off
        // the corners. The arms run straight ahead: arms that narrow towards the blade squeezed the heap and shot
        // balls out sideways and forwards at one and a half to two times the vehicle's speed.
        const float armLen = 7f;
        var back = new SceneObject("Back", rig.Transform) { Tag = Tags.Player, Layer = Layers.Scoop };
        var backBox = back.AddComponent<BoxCollider>();
        backBox.Center = new Vector3(0, (1.2f - BelowTrack) / 2f, 1.9f);
        backBox.Size = new Vector3(2f * ScoopHalfWidth, 1.2f + BelowTrack, 0.3f);
        Box("BackMesh", back.Transform, new Vector3(0, 0.45f, 1.9f), new Vector3(2f * ScoopHalfWidth, 0.9f, 0.3f), VehicleTrim);
        foreach (int side in new[] { -1, 1 })
        {
            // Tagged like the vehicle: hazards take whatever touches them unless it is the player.
            var arm = new SceneObject("Arm", rig.Transform) { Tag = Tags.Player, Layer = Layers.Scoop };
            arm.Transform.LocalPosition = new Vector3(side * ScoopHalfWidth, 0f, 1.8f);
            var armBox = arm.AddComponent<BoxCollider>();
            armBox.Center = new Vector3(0, (1.2f - BelowTrack) / 2f, armLen / 2f);
            armBox.Size = new Vector3(0.4f, 1.2f + BelowTrack, armLen);
            Box("ArmMesh", arm.Transform, new Vector3(0, 0.6f, armLen / 2f), new Vector3(0.4f, 1.2f, armLen), VehicleTrim);
        }
        // A lid over the scoop, just above one ball: balls crowded in the scoop cannot climb over each other and
        // be squeezed out upwards, and a thrown ball leaves the scoop low.
        var lid = new SceneObject("Lid", rig.Transform) { Tag = Tags.Player, Layer = Layers.Scoop };
        var lidBox = lid.AddComponent<BoxCollider>();
        lidBox.Center = new Vector3(0, LidHeight + 0.25f, 5.2f);
        lidBox.Size = new Vector3(8.6f, 0.5f, 6.8f);
        // The vehicle's reach: from the blade to a little past the scoop's mouth and as wide as it, so at a stop line
        // it throws the balls it holds and those rolling just ahead. It starts at the blade: a ball behind the blade
        // would be thrown into the vehicle's own body and off over it. Its own layer keeps it from meeting the stop
        // volume, so the vehicle's size does not change where it stands (see GameScene.SetLayers).
        var reachObj = new SceneObject("Reach", rig.Transform) { Tag = Tags.Player, Layer = Layers.Scoop };
        var reach = reachObj.AddComponent<BoxCollider>();
        reach.IsTrigger = true;
        reach.Center = new Vector3(0, 1f, ReachFrom + ReachDepth / 2f);
        reach.Size = new Vector3(ReachWidth, 3f, ReachDepth);

        var vac = new SceneObject("Staubsauger");
        var vacBox = vac.AddComponent<SphereCollider>();
        vacBox.IsTrigger = true;
        vacBox.Radius = 6f;
        vac.AddComponent<scr_Staubsauger>();
        HazardContent.DressVacuum(vac);
        vac.SetActive(false);

        p.box = box;
        p.tr_targetStaubsauger = vac.Transform;
        p.trail = trail;
        p.c_trail2 = new Color(0.55f, 0.9f, 1f);
        p.scr_game = game;
        p.staub_par = dust.Transform;
        p.mat_perfect = Star;
        p.winEffect = winEffect;
        return (v, p);
    }
}
