/*
 * Assembles headquarters models from coloured primitive meshes. Build picks a body method by
 * building type and index; that method adds its parts under "Body" and returns a height, from
 * which Build sizes the scaffold and the collider. Bodies above index 0 also get a "Roof marks"
 * group, which Build and SetLevelMarks look up by name, so those names must stay in step. Parts go
 * through the Part helper, with the front towards negative Z. Positions treat boxes and cylinders
 * as centred on their origin, and domes, gables and wedges as standing on it. Build and Grass
 * return objects without a parent, for the caller to place.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Rendering.Effects;

namespace Pitlane.Game.Hq.Buildings;

/// <summary>
/// The headquarters buildings built in code, one model per progress index: an empty site with a
/// crane, then the building, then a wing per department. Each model carries its scaffold (shown
/// while work runs), its construction dust, its roof marks (one per level) and a box collider on
/// the buildings layer.
/// </summary>
public static class BuildingArt
{
    /// <summary>The layer of tappable building models.</summary>
    public const int BuildingsLayer = 8;

    /// <summary>How many models each building has (the site, the building, one per extra department).</summary>
    public static int ModelCount(BuildingType building) => building == BuildingType.FACTORY ? 4 : 3;

    /// <summary>
    /// Index 0 or below gives the site; higher indexes add wings by "at least" tests, so an index
    /// past the last wing gives the full building. For example, FACTORY at 2 has the shed and
    /// engine wing but no wind tunnel, and its height of 3.8 gives a collider 3.8 high centred at
    /// 1.9.
    /// </summary>
    public static SceneObject Build(BuildingType building, int index)
    {
        // The root carries the collider, so it needs the buildings layer itself, besides the parts
        // that Part puts there.
        var root = new SceneObject(building + "_Model" + index.ToString(System.Globalization.CultureInfo.InvariantCulture)) { Layer = BuildingsLayer };
        var body = new SceneObject("Body");
        body.Transform.SetParent(root.Transform, worldPositionStays: false);
        var t = body.Transform;
        float height;
        if (index <= 0)
        {
            height = Site(t);
        }
        else
        {
            // Types not named here get the dome. The returned height is chosen by hand in each
            // method, so it must be changed along with the geometry.
            height = building switch
            {
                BuildingType.FACTORY => Factory(t, index),
                BuildingType.DRIVER => Academy(t, index),
                BuildingType.RACING_CREW => PitGarage(t, index),
                BuildingType.MARKETING => GlassTower(t, index),
                _ => Dome(t, index),
            };
        }

        var model = root.AddComponent<BuildingModel>();
        model.m_buildingType = building;
        // The site has no roof marks and FindPart throws when a part is missing, so the index test
        // must guard the lookup.
        model.toDeactivateDuringConstruction = index <= 0 ? [] : [FindPart(t, "Roof marks")];
        // The scaffold follows the building's height up to 5: the 9.5 high tower gets one of 5,
        // the 3.8 high factory one of 3.8. The site uses a fixed, smaller size instead of its
        // crane's height.
        var scaffold = Scaffold(root.Transform, index <= 0 ? new Vector3(6.5f, 3.2f, 5f) : new Vector3(9.4f, Math.Min(height, 5f), 6.4f));
        // Starts hidden; the model component receives the reference through which it can be shown.
        scaffold.SetActive(false);
        model.underConstructionObject = scaffold;
        model.constructionDust = Dust(root.Transform);
        var collider = root.AddComponent<BoxCollider>();
        // The width and depth are the same for each building and index, so a wing may reach past
        // the box. The height is at least 3, which keeps a low model easy to tap.
        collider.Size = new Vector3(9.5f, Math.Max(height, 3f), 7.5f);
        // Half the height as the centre puts the bottom of the box on the ground.
        collider.Center = new Vector3(0f, collider.Size.Y / 2f, 0f);
        return root;
    }

    /// <summary>Patches of grass and low bushes that cover a plot while nothing stands on it.</summary>
    public static SceneObject Grass(string name)
    {
        // The patch gets no collider, so there is nothing on it for a physics ray to hit.
        var grass = new SceneObject(name);
        Part(grass.Transform, "Lawn", MeshBuilder.Box(new Vector3(9.6f, 0.08f, 7.6f)), Palette.HqGrassDark, new Vector3(0f, 0.04f, 0f));
        var bushes = new[] { new Vector3(-3.4f, 0f, -2.4f), new Vector3(-2.6f, 0f, 2.3f), new Vector3(0.4f, 0f, 0.6f), new Vector3(2.9f, 0f, -1.8f), new Vector3(3.5f, 0f, 2.6f), new Vector3(-0.9f, 0f, -2.9f) };
        for (var i = 0; i < bushes.Length; i++)
        {
            // The sizes run 0.5, 0.65, 0.8 and then repeat, so neighbours in the list differ
            // without any randomness.
            var size = 0.5f + (0.15f * (i % 3));
            // The lawn is 0.08 thick, so the bushes are lifted by that much to stand on top of it.
            Part(grass.Transform, "Bush", MeshBuilder.Dome(size, 7, 2), Palette.SceneGrass, bushes[i] + new Vector3(0f, 0.08f, 0f));
        }
        // The trunk spans 0.08 to 1.28 and the crown starts at 1.1, so the two overlap and leave
        // no gap.
        Part(grass.Transform, "Tree trunk", MeshBuilder.Cylinder(0.14f, 1.2f, 6), Palette.HqSite, new Vector3(-3.6f, 0.68f, 0.2f));
        Part(grass.Transform, "Tree top", MeshBuilder.Dome(0.9f, 7, 3), Palette.HqGrassDark, new Vector3(-3.6f, 1.1f, 0.2f));
        return grass;
    }

    /// <summary>Shows as many roof marks as the level (0 to 3).</summary>
    public static void SetLevelMarks(SceneObject model, int level)
    {
        // The site has no marks, so it leaves here unchanged.
        if (model.Transform.Find("Body")?.Find("Roof marks") is not { } marks)
        {
            return;
        }
        // Level 2 shows marks 0 and 1 and hides mark 2; a level of 0 or less hides them all, and
        // one above 3 shows just the three there are. New marks start out visible, so a fresh
        // model needs this call to match its level.
        for (var i = 0; i < marks.ChildCount; i++)
        {
            marks.GetChild(i).SceneObject.SetActive(i < level);
        }
    }

    private static float Site(Transform t)
    {
        Part(t, "Dirt", MeshBuilder.Box(new Vector3(8.4f, 0.1f, 6.4f)), Palette.HqSite, new Vector3(0f, 0.05f, 0f));
        Part(t, "Footing", MeshBuilder.Box(new Vector3(5.6f, 0.5f, 4.2f)), Palette.HqConcrete, new Vector3(0f, 0.35f, 0f));
        Part(t, "Crane mast", MeshBuilder.Box(new Vector3(0.35f, 7.5f, 0.35f)), Palette.HqScaffold, new Vector3(3.6f, 3.75f, 2.4f));
        // The jib reaches from x -1.65 to 4.85, across the mast at 3.6, with the weight at the
        // short end and the hook at the long one.
        Part(t, "Crane jib", MeshBuilder.Box(new Vector3(6.5f, 0.3f, 0.35f)), Palette.HqScaffold, new Vector3(1.6f, 7.4f, 2.4f));
        Part(t, "Crane weight", MeshBuilder.Box(new Vector3(0.9f, 0.7f, 0.6f)), Palette.HqRoof, new Vector3(5.0f, 7.1f, 2.4f));
        // The cable spans 4.1 to 7.3, running from inside the jib into the top of the load, so
        // moving one of the three means moving the others.
        Part(t, "Crane hook", MeshBuilder.Box(new Vector3(0.06f, 3.2f, 0.06f)), Palette.SceneTrim, new Vector3(-1.2f, 5.7f, 2.4f));
        Part(t, "Load", MeshBuilder.Box(new Vector3(0.8f, 0.5f, 0.8f)), Palette.HqRoof, new Vector3(-1.2f, 3.9f, 2.4f));
        Part(t, "Pile", MeshBuilder.Gable(new Vector3(1.6f, 0.8f, 1.4f)), Palette.HqSite, new Vector3(-3.2f, 0.1f, -1.9f));
        Part(t, "Cone", MeshBuilder.Cylinder(0.18f, 0.5f, 6), Palette.Accent, new Vector3(-1.4f, 0.35f, -2.9f));
        Part(t, "Cone 2", MeshBuilder.Cylinder(0.18f, 0.5f, 6), Palette.Accent, new Vector3(1.4f, 0.35f, -2.9f));
        // Just above the jib's top at 7.55; for the site this height sizes the collider alone.
        return 7.6f;
    }

    private static float Factory(Transform t, int index)
    {
        // The chassis shed: brick walls under a saw-tooth roof whose glazed faces look at the plaza.
        Part(t, "Shed", MeshBuilder.Box(new Vector3(6f, 2.6f, 5f)), Palette.HqFactory, new Vector3(0f, 1.3f, 0f));
        // Four teeth of depth 1.25 fill the shed's depth of 5, with centres at -1.875, -0.625,
        // 0.625 and 1.875.
        for (var i = 0; i < 4; i++)
        {
            var z = -1.875f + (i * 1.25f);
            Part(t, "Tooth", MeshBuilder.Wedge(new Vector3(6f, 1.0f, 1.25f)), Palette.HqRoof, new Vector3(0f, 2.6f, z));
            // A tooth's front face lies 0.625 before its centre; at 0.65 the thin pane sits just
            // outside it and does not flicker against the roof.
            Part(t, "Skylight", MeshBuilder.Box(new Vector3(5.6f, 0.7f, 0.04f)), Palette.HqGlass, new Vector3(0f, 3.0f, z - 0.65f), smoothness: 0.8f);
        }
        // The wall face is at z -2.5, so the door and windows are centred slightly before it and
        // stand out from the brick.
        Part(t, "Door", MeshBuilder.Box(new Vector3(2.2f, 1.9f, 0.08f)), Palette.HqRoof, new Vector3(0f, 0.95f, -2.52f));
        Part(t, "Door lintel", MeshBuilder.Box(new Vector3(2.6f, 0.2f, 0.12f)), Palette.HqConcrete, new Vector3(0f, 2.0f, -2.54f));
        Part(t, "Window L", MeshBuilder.Box(new Vector3(1.0f, 0.7f, 0.05f)), Palette.HqGlass, new Vector3(-2.1f, 1.5f, -2.52f), smoothness: 0.8f);
        Part(t, "Window R", MeshBuilder.Box(new Vector3(1.0f, 0.7f, 0.05f)), Palette.HqGlass, new Vector3(2.1f, 1.5f, -2.52f), smoothness: 0.8f);
        if (index >= 2)
        {
            // The engine shop: a lower wing with its chimney.
            Part(t, "Engine wing", MeshBuilder.Box(new Vector3(2.4f, 1.9f, 4f)), Palette.HqFactory, new Vector3(-4.2f, 0.95f, 0.3f));
            Part(t, "Engine roof", MeshBuilder.Box(new Vector3(2.6f, 0.2f, 4.2f)), Palette.HqRoof, new Vector3(-4.2f, 2.0f, 0.3f));
            // The chimney tops out at 5.3, above the height returned below, so it raises neither
            // the scaffold nor the collider.
            Part(t, "Chimney", MeshBuilder.Cylinder(0.32f, 3.6f, 10), Palette.HqConcrete, new Vector3(-4.7f, 3.5f, 1.3f));
            Part(t, "Chimney band", MeshBuilder.Cylinder(0.34f, 0.3f, 10), Palette.Accent, new Vector3(-4.7f, 4.9f, 1.3f));
        }
        if (index >= 3)
        {
            // The wind tunnel: a long tube lying beside the shed, its fan ring facing the plaza.
            var tube = Part(t, "Wind tunnel", MeshBuilder.Cylinder(1.0f, 4.6f, 14), Palette.HqConcrete, new Vector3(4.3f, 1.05f, 0.2f));
            // Lays the upright cylinder along Z, so it runs from -2.1 to 2.5; the ring is centred
            // on the front end and needs the same turn.
            tube.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
            var ring = Part(t, "Fan ring", MeshBuilder.Cylinder(1.25f, 0.35f, 14), Palette.HqRoof, new Vector3(4.3f, 1.05f, -2.1f));
            ring.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        }
        // The teeth end at 3.6, so marks placed at 3.7 clear the ridges.
        RoofMarks(t, 3.7f, -1.9f);
        return 3.8f;
    }

    private static float Academy(Transform t, int index)
    {
        Part(t, "Hall", MeshBuilder.Box(new Vector3(6f, 2.8f, 4f)), Palette.HqAcademy, new Vector3(0f, 1.4f, 0.4f));
        var roof = Part(t, "Roof", MeshBuilder.Gable(new Vector3(4.4f, 1.4f, 6.4f)), Palette.HqRoof, new Vector3(0f, 2.8f, 0.4f));
        // The quarter turn brings the gable's 6.4 length along the 6 wide hall, which leaves an
        // overhang of 0.2 on each side.
        roof.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        for (var i = 0; i < 4; i++)
        {
            // Columns stand at x -1.05, -0.35, 0.35 and 1.05, and their tops at 2.3 meet the
            // underside of the porch roof.
            Part(t, "Column", MeshBuilder.Cylinder(0.16f, 2.3f, 8), Palette.HqDome, new Vector3(-1.05f + (i * 0.7f), 1.15f, -2.3f));
        }
        Part(t, "Porch roof", MeshBuilder.Box(new Vector3(3.0f, 0.25f, 1.0f)), Palette.HqDome, new Vector3(0f, 2.42f, -2.1f));
        var pediment = Part(t, "Pediment", MeshBuilder.Gable(new Vector3(1.0f, 0.6f, 3.0f)), Palette.HqDome, new Vector3(0f, 2.55f, -2.1f));
        pediment.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        // The wide gap between -1.7 and 1.7 leaves the middle of the front to the porch; two rows
        // make eight windows.
        foreach (var x in new[] { -2.4f, -1.7f, 1.7f, 2.4f })
        {
            foreach (var y in new[] { 0.9f, 2.0f })
            {
                Part(t, "Window", MeshBuilder.Box(new Vector3(0.5f, 0.6f, 0.05f)), Palette.HqGlass, new Vector3(x, y, -1.62f), smoothness: 0.8f);
            }
        }
        if (index >= 2)
        {
            // The training ground: a gym and a running track.
            Part(t, "Gym", MeshBuilder.Box(new Vector3(2.2f, 1.8f, 2.8f)), Palette.HqAcademy, new Vector3(4.3f, 0.9f, 1.0f));
            Part(t, "Gym roof", MeshBuilder.Dome(1.2f, 10, 2), Palette.HqRoof, new Vector3(4.3f, 1.8f, 1.0f));
            Part(t, "Track", MeshBuilder.Cylinder(1.5f, 0.06f, 16), Palette.HqFactory, new Vector3(-4.2f, 0.05f, -1.2f));
            // The infield's top is at 0.10 and the track's at 0.08, so the grass shows inside the
            // ring instead of being covered.
            Part(t, "Infield", MeshBuilder.Cylinder(1.05f, 0.08f, 16), Palette.SceneGrass, new Vector3(-4.2f, 0.06f, -1.2f));
        }
        // The ridge is at 4.2, so the marks start just above it.
        RoofMarks(t, 4.3f, 0.4f);
        return 4.3f;
    }

    private static float PitGarage(Transform t, int index)
    {
        Part(t, "Garage block", MeshBuilder.Box(new Vector3(7.2f, 2.4f, 3.6f)), Palette.HqCrew, new Vector3(0f, 1.2f, 0.6f));
        Part(t, "Roof deck", MeshBuilder.Box(new Vector3(7.6f, 0.3f, 4.0f)), Palette.HqCrew, new Vector3(0f, 2.55f, 0.6f));
        // The stripes are slightly wider and taller than the deck they run through, so their faces
        // do not coincide with it and flicker.
        Part(t, "Roof stripe", MeshBuilder.Box(new Vector3(7.62f, 0.32f, 0.5f)), Palette.HqDome, new Vector3(0f, 2.56f, 0.2f));
        Part(t, "Roof stripe 2", MeshBuilder.Box(new Vector3(7.62f, 0.32f, 0.3f)), Palette.Accent, new Vector3(0f, 2.56f, 0.75f));
        foreach (var x in new[] { -2.4f, 0f, 2.4f })
        {
            Part(t, "Bay door", MeshBuilder.Box(new Vector3(1.9f, 1.7f, 0.08f)), Palette.SceneTrim, new Vector3(x, 0.85f, -1.22f));
            Part(t, "Bay light", MeshBuilder.Box(new Vector3(1.9f, 0.12f, 0.1f)), Palette.HqDome, new Vector3(x, 1.78f, -1.24f));
        }
        Part(t, "Awning", MeshBuilder.Box(new Vector3(7.4f, 0.3f, 0.8f)), Palette.Accent, new Vector3(0f, 2.15f, -1.6f));
        Part(t, "Awning stripe", MeshBuilder.Box(new Vector3(7.42f, 0.1f, 0.82f)), Palette.HqDome, new Vector3(0f, 2.02f, -1.6f));
        Part(t, "Pit apron", MeshBuilder.Box(new Vector3(7.6f, 0.06f, 1.8f)), Palette.SceneAsphalt, new Vector3(0f, 0.03f, -2.3f));
        // The line's top lies 0.015 above the apron's, enough for the paint to show.
        Part(t, "Pit line", MeshBuilder.Box(new Vector3(7.6f, 0.07f, 0.1f)), Palette.HqDome, new Vector3(0f, 0.04f, -3.1f));
        if (index >= 2)
        {
            // The race intelligence tower: a mast with a glazed cabin and its antenna.
            Part(t, "Tower", MeshBuilder.Cylinder(0.55f, 4.2f, 10), Palette.HqConcrete, new Vector3(4.5f, 2.1f, 1.4f));
            // The cabin starts at 4.15, just inside the tower's top at 4.2, so no gap shows
            // between them.
            Part(t, "Cabin", MeshBuilder.Box(new Vector3(1.8f, 0.9f, 1.8f)), Palette.HqGlassDark, new Vector3(4.5f, 4.6f, 1.4f), smoothness: 0.8f);
            Part(t, "Cabin roof", MeshBuilder.Box(new Vector3(2.0f, 0.15f, 2.0f)), Palette.HqCrew, new Vector3(4.5f, 5.1f, 1.4f));
            Part(t, "Antenna", MeshBuilder.Cylinder(0.05f, 1.4f, 6), Palette.SceneTrim, new Vector3(4.5f, 5.9f, 1.4f));
        }
        RoofMarks(t, 2.8f, -0.6f);
        // The tower changes the reported height, so with it the collider grows from 3 to 6.5 and
        // the scaffold from 3 to its limit of 5.
        return index >= 2 ? 6.5f : 3f;
    }

    private static float GlassTower(Transform t, int index)
    {
        Part(t, "Lobby", MeshBuilder.Box(new Vector3(3.8f, 1.1f, 3.8f)), Palette.HqConcrete, new Vector3(0f, 0.55f, 0.6f));
        // Each storey takes 1.2: 1.0 of glass and a 0.2 slab. Storeys start at 1.1, the lobby's
        // top, and the sixth ends at 8.3, where the crown begins. Another storey would mean
        // raising the crown, mast, marks and returned height by 1.2.
        for (var floor = 0; floor < 6; floor++)
        {
            var y = 1.1f + (floor * 1.2f);
            Part(t, "Glass floor", MeshBuilder.Box(new Vector3(3.2f, 1.0f, 3.2f)), floor % 2 == 0 ? Palette.HqGlass : Palette.HqGlassDark, new Vector3(0f, y + 0.5f, 0.6f), smoothness: 0.9f);
            // The slab is 0.15 wider than the glass, so it shows as a ledge between storeys.
            Part(t, "Floor slab", MeshBuilder.Box(new Vector3(3.35f, 0.2f, 3.35f)), Palette.HqDome, new Vector3(0f, y + 1.1f, 0.6f));
        }
        Part(t, "Crown", MeshBuilder.Box(new Vector3(3.5f, 0.5f, 3.5f)), Palette.HqConcrete, new Vector3(0f, 8.55f, 0.6f));
        Part(t, "Mast", MeshBuilder.Cylinder(0.06f, 1.6f, 6), Palette.SceneTrim, new Vector3(0.9f, 9.6f, 0.9f));
        if (index >= 2)
        {
            // The merchandise shop at the tower's foot, under its awning.
            Part(t, "Shop", MeshBuilder.Box(new Vector3(2.6f, 1.5f, 2.4f)), Palette.HqConcrete, new Vector3(-3.3f, 0.75f, -0.6f));
            Part(t, "Shop window", MeshBuilder.Box(new Vector3(2.0f, 0.8f, 0.05f)), Palette.HqGlass, new Vector3(-3.3f, 0.7f, -1.82f), smoothness: 0.8f);
            Part(t, "Shop awning", MeshBuilder.Wedge(new Vector3(2.8f, 0.5f, 0.9f)), Palette.Accent, new Vector3(-3.3f, 1.2f, -2.2f));
            Part(t, "Billboard post", MeshBuilder.Box(new Vector3(0.15f, 2.4f, 0.15f)), Palette.SceneTrim, new Vector3(3.3f, 1.2f, 0f));
            // The board's lower edge is at 2.2 and the post ends at 2.4, so the post runs into it.
            Part(t, "Billboard", MeshBuilder.Box(new Vector3(2.2f, 1.2f, 0.12f)), Palette.Credits, new Vector3(3.3f, 2.8f, 0f));
        }
        RoofMarks(t, 8.85f, 0.6f);
        return 9.5f;
    }

    private static float Dome(Transform t, int index)
    {
        Part(t, "Drum", MeshBuilder.Cylinder(2.7f, 1.0f, 16), Palette.HqConcrete, new Vector3(0f, 0.5f, 0.6f));
        // The dome stands on the drum's top at 1.0, and a radius of 2.5 takes it to 3.5, just
        // below the marks at 3.55.
        Part(t, "Dome", MeshBuilder.Dome(2.5f, 14, 4), Palette.HqDome, new Vector3(0f, 1.0f, 0.6f), smoothness: 0.6f);
        Part(t, "Slit", MeshBuilder.Box(new Vector3(0.55f, 1.6f, 0.3f)), Palette.HqGlassDark, new Vector3(0f, 2.5f, -1.55f));
        Part(t, "Entrance", MeshBuilder.Box(new Vector3(1.8f, 1.3f, 1.2f)), Palette.HqLab, new Vector3(0f, 0.65f, -2.3f));
        Part(t, "Entrance glass", MeshBuilder.Box(new Vector3(1.0f, 0.9f, 0.05f)), Palette.HqGlass, new Vector3(0f, 0.55f, -2.92f), smoothness: 0.8f);
        // The antenna's foot at 3.4 is sunk into the dome, and its tip at 4.6 is the height this
        // method returns.
        Part(t, "Antenna", MeshBuilder.Cylinder(0.06f, 1.2f, 6), Palette.SceneTrim, new Vector3(0f, 4.0f, 0.6f));
        if (index >= 2)
        {
            // The recycling plant: three tanks with domed caps.
            foreach (var p in new[] { new Vector3(3.7f, 0f, -1.2f), new Vector3(3.7f, 0f, 0.6f), new Vector3(4.6f, 0f, 2.2f) })
            {
                // The listed points are at ground level; half the tank's height lifts the cylinder
                // onto the ground and the full 1.8 puts the cap on top.
                Part(t, "Tank", MeshBuilder.Cylinder(0.65f, 1.8f, 10), Palette.HqLab, p + new Vector3(0f, 0.9f, 0f));
                Part(t, "Tank cap", MeshBuilder.Dome(0.65f, 10, 2), Palette.HqDome, p + new Vector3(0f, 1.8f, 0f));
            }
        }
        RoofMarks(t, 3.55f, -0.6f);
        return 4.6f;
    }

    // A row of gold plates on the roof, one per level.
    private static void RoofMarks(Transform body, float y, float z)
    {
        // SetLevelMarks and Build find this group by its name directly under the body, and
        // SetLevelMarks counts its children, so nothing but marks should be added to it.
        var marks = new SceneObject("Roof marks");
        marks.Transform.SetParent(body, worldPositionStays: false);
        for (var i = 0; i < 3; i++)
        {
            // The y passed in is where the cubes' undersides go, hence the added half edge. Turned
            // by 45 degrees a cube is about 0.71 wide, so the 0.75 spacing keeps neighbours apart.
            var mark = Part(marks.Transform, "Mark", MeshBuilder.Box(new Vector3(0.5f, 0.5f, 0.5f)), Palette.HqLevelMark, new Vector3(-0.75f + (i * 0.75f), y + 0.25f, z), smoothness: 0.5f);
            mark.Transform.LocalEulerAngles = new Vector3(0f, 45f, 0f);
        }
    }

    // Poles at the corners and along the front, with rails and two plank decks.
    private static SceneObject Scaffold(Transform parent, Vector3 size)
    {
        var scaffold = new SceneObject("Scaffold");
        scaffold.Transform.SetParent(parent, worldPositionStays: false);
        // Half sizes place parts around the centre; poles rise 0.6 above the requested height. A
        // factory's 9.4 by 3.8 by 6.4 gives 4.7, 3.2 and 4.4.
        var (hx, hz, h) = (size.X / 2f, size.Z / 2f, size.Y + 0.6f);
        for (var i = 0; i <= 4; i++)
        {
            // Five front poles divide the width into four bays: at width 9.4 they stand at -4.7,
            // -2.35, 0, 2.35 and 4.7.
            var x = -hx + (i * size.X / 4f);
            Part(scaffold.Transform, "Pole", MeshBuilder.Box(new Vector3(0.12f, h, 0.12f)), Palette.HqScaffold, new Vector3(x, h / 2f, -hz));
        }
        Part(scaffold.Transform, "Pole", MeshBuilder.Box(new Vector3(0.12f, h, 0.12f)), Palette.HqScaffold, new Vector3(-hx, h / 2f, hz));
        Part(scaffold.Transform, "Pole", MeshBuilder.Box(new Vector3(0.12f, h, 0.12f)), Palette.HqScaffold, new Vector3(hx, h / 2f, hz));
        // Deck heights are shares of the pole height, so for poles of 4.4 they lie at 1.98 and
        // 4.18.
        foreach (var y in new[] { h * 0.45f, h * 0.95f })
        {
            Part(scaffold.Transform, "Deck", MeshBuilder.Box(new Vector3(size.X, 0.1f, 0.7f)), Palette.HqSite, new Vector3(0f, y, -hz - 0.3f));
            Part(scaffold.Transform, "Rail", MeshBuilder.Box(new Vector3(size.X, 0.08f, 0.08f)), Palette.HqScaffold, new Vector3(0f, y + 0.5f, -hz - 0.6f));
            Part(scaffold.Transform, "Side rail", MeshBuilder.Box(new Vector3(0.08f, 0.08f, size.Z)), Palette.HqScaffold, new Vector3(-hx, y, 0f));
            Part(scaffold.Transform, "Side rail", MeshBuilder.Box(new Vector3(0.08f, 0.08f, size.Z)), Palette.HqScaffold, new Vector3(hx, y, 0f));
        }
        var brace = Part(scaffold.Transform, "Brace", MeshBuilder.Box(new Vector3(0.08f, 0.08f, h * 1.2f)), Palette.HqScaffold, new Vector3(-hx * 0.5f, h * 0.5f, -hz - 0.05f));
        // The right-hand rotation applies first: it swings the long Z side of the box onto X, and
        // the second then tilts it up in the plane of the front. Swapping them would give another
        // direction. With h 4.4 and half width 4.7 the tilt is about 43 degrees.
        brace.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(h, size.X / 2f)) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        Part(scaffold.Transform, "Warning board", MeshBuilder.Box(new Vector3(1.6f, 0.5f, 0.06f)), Palette.Warning, new Vector3(0f, 0.5f, -hz - 0.7f));
        return scaffold;
    }

    private static ParticleSystem Dust(Transform parent)
    {
        var obj = new SceneObject("Construction dust");
        obj.Transform.SetParent(parent, worldPositionStays: false);
        obj.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
        // Turns the local Z axis upwards.
        obj.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        var dust = obj.AddComponent<ParticleSystem>();
        // With no play on awake and no loop, the dust needs an explicit start for each puff.
        dust.PlayOnAwake = false;
        dust.Loop = false;
        dust.Duration = 1.2f;
        // No steady stream: the particles come from the two bursts alone, 40 at the start and 25
        // more at 0.4 seconds.
        dust.RateOverTime = 0f;
        dust.Bursts.Add(new ParticleBurst(0f, 40));
        dust.Bursts.Add(new ParticleBurst(0.4f, 25));
        dust.StartLifetime = new FloatRange(1.2f, 2.2f);
        dust.StartSpeed = new FloatRange(1.5f, 3.5f);
        dust.StartSize = new FloatRange(1.2f, 2.4f);
        dust.StartColorA = Palette.EffectSmoke;
        dust.StartColorB = Palette.HqSite;
        dust.SizeOverLifetime = (0.6f, 1.8f);
        dust.SpreadAngle = 70f;
        dust.ShapeRadius = 3.5f;
        dust.Gravity = new Vector3(0f, -0.6f, 0f);
        // One run makes 65 particles, well within the limit; a second run begun while those still
        // live would ask for 130 and reach it.
        dust.MaxParticles = 120;
        return dust;
    }

    /// <summary>
    /// Each call makes its own object and material, so recolouring one part leaves the others as
    /// they are. Position is relative to the parent, and no collider is added.
    /// </summary>
    private static SceneObject Part(Transform parent, string name, Mesh mesh, Color color, Vector3 position, float smoothness = 0f)
    {
        var obj = new SceneObject(name) { Layer = BuildingsLayer };
        obj.Transform.SetParent(parent, worldPositionStays: false);
        obj.Transform.LocalPosition = position;
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        var material = new Material(name, color);
        // At 0 the material keeps its own default smoothness.
        if (smoothness > 0f)
        {
            material.SetFloat("_Smoothness", smoothness);
        }
        obj.AddComponent<MeshRenderer>().Material = material;
        return obj;
    }

    /// <summary>
    /// Throws instead of returning null, so renaming a part without its lookup fails while the
    /// model is built and not later during construction.
    /// </summary>
    private static SceneObject FindPart(Transform t, string name) => t.Find(name)?.SceneObject ?? throw new InvalidOperationException("no part " + name);
}
