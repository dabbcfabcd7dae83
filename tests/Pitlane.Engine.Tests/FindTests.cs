/*
 * Checks how scene objects and components are looked up and how they are instantiated, either from
 * a live object or from a template registered by path. The lookups take no runtime argument, so
 * they work on ambient state; the base class sets up a new host and clears the journal before each
 * test body runs. Tests therefore build their objects directly with constructors and AddComponent,
 * and query them at once without advancing a frame. Creation order matters, because several
 * assertions depend on it.
 */
using System.Numerics;

namespace Pitlane.Engine.Tests;

public sealed class FindTests : EngineTest
{
    private sealed class Service : Component
    {
    }

    private sealed class Holder : Component
    {
        /// <summary>
        /// The reference fields cover the shapes a copy has to handle: an object, its transform, a
        /// component, a list, and a target outside the copied tree.
        /// </summary>
        public SceneObject? Part;
        public Transform? PartTransform;
        public Service? PartService;
        public List<SceneObject> Parts = [];
        public SceneObject? Outside;
        public int Counter;
        public int AwakeCounterSeen = -1;

        /// <summary>
        /// Records what Counter held when Awake ran, which reveals whether field values were copied
        /// before or after that callback.
        /// </summary>
        protected override void Awake() => AwakeCounterSeen = Counter;
    }

    /// <summary>
    /// The inactive service is created between the two active ones, so a search that appended
    /// inactive results at the end would give a different order. Its object is switched off before
    /// the component is added, and only the second object carries a tag.
    /// </summary>
    private (Service First, Service Inactive, Service Second) ThreeServices()
    {
        var first = new SceneObject("first").AddComponent<Service>();
        var off = new SceneObject("off");
        off.SetActive(false);
        var inactive = off.AddComponent<Service>();
        var second = new SceneObject("second") { Tag = "Car" }.AddComponent<Service>();
        return (first, inactive, second);
    }

    [Fact]
    public void FindFirst_returns_the_earliest_created_active_component()
    {
        var (first, inactive, _) = ThreeServices();
        Assert.Same(first, Objects.FindFirst<Service>());
        // Destroys the component, not its object, and the very next lookup must already skip it.
        // The inactive service is now the oldest, so the default search moves on to "second" while
        // includeInactive returns the inactive one.
        Objects.DestroyImmediate(first);
        Assert.Equal("second", Objects.FindFirst<Service>()!.Name);
        Assert.Same(inactive, Objects.FindFirst<Service>(includeInactive: true));
    }

    [Fact]
    public void FindAll_lists_in_creation_order_with_or_without_inactive_ones()
    {
        var (first, inactive, second) = ThreeServices();
        Assert.Equal([first, second], Objects.FindAll<Service>());
        Assert.Equal([first, inactive, second], Objects.FindAll<Service>(includeInactive: true));
        // A type with no instances yields an empty result, not null.
        Assert.Empty(Objects.FindAll<Holder>());
    }

    [Fact]
    public void Finds_by_name_and_tag_see_only_active_objects_and_exact_names()
    {
        ThreeServices();
        Assert.NotNull(Objects.FindByName("first"));
        Assert.Null(Objects.FindByName("First"));
        Assert.Null(Objects.FindByName("off"));
        Assert.NotNull(Objects.FindByName("off", includeInactive: true));
        Assert.Equal("second", Objects.FindWithTag("Car")!.Name);
        Assert.Single(Objects.FindAllWithTag("Car"));
        Assert.Empty(Objects.FindAllWithTag("Terrain"));
    }

    [Fact]
    public void Child_and_parent_lookups_walk_the_hierarchy()
    {
        var root = new SceneObject("root");
        var hidden = new SceneObject("hidden", root.Transform);
        hidden.SetActive(false);
        var service = hidden.AddComponent<Service>();
        // The chain is root, hidden, leaf, with the service on the inactive middle object, so it
        // can be reached downwards from root and upwards from leaf.
        var leaf = new SceneObject("leaf", hidden.Transform);

        Assert.Null(root.GetComponentInChildren<Service>());
        Assert.Same(service, root.GetComponentInChildren<Service>(includeInactive: true));
        Assert.Same(service, leaf.GetComponentInParent<Service>(includeInactive: true));
        // The upward search never descends, so root does not see the service below it.
        Assert.Null(root.GetComponentInParent<Service>());
    }

    [Fact]
    public void Instantiate_copies_the_tree_and_points_internal_references_at_the_copies()
    {
        var template = new SceneObject("car") { Tag = "Car", Layer = 8 };
        template.Transform.Position = new Vector3(1, 2, 3);
        var part = new SceneObject("wheel", template.Transform);
        var outside = new SceneObject("outside");
        var holder = template.AddComponent<Holder>();
        holder.Part = part;
        holder.PartTransform = part.Transform;
        holder.PartService = part.AddComponent<Service>();
        // Mixes a target inside the tree with one outside: the first must be swapped for its copy,
        // the second kept as it is.
        holder.Parts = [part, outside];
        holder.Outside = outside;
        holder.Counter = 7;
        var parent = new SceneObject("garage");
        parent.Transform.Position = new Vector3(10, 0, 0);

        var copy = Objects.Instantiate(template, parent.Transform);
        var copied = copy.GetComponent<Holder>()!;

        Assert.Equal("car(Clone)", copy.Name);
        Assert.Equal(("Car", 8), (copy.Tag, copy.Layer));
        Assert.Same(parent.Transform, copy.Transform.Parent);
        // The template's position is taken as local to the new parent: (10, 0, 0) + (1, 2, 3) =
        // (11, 2, 3).
        Assert.Equal(new Vector3(11, 2, 3), copy.Transform.Position);
        var copiedWheel = copy.Transform.GetChild(0).SceneObject;
        Assert.Same(copiedWheel, copied.Part);
        Assert.Same(copiedWheel.Transform, copied.PartTransform);
        Assert.Same(copiedWheel.GetComponent<Service>(), copied.PartService);
        Assert.Equal([copiedWheel, outside], copied.Parts);
        // A shared list would let edits to the copy change the template.
        Assert.NotSame(holder.Parts, copied.Parts);
        Assert.Same(outside, copied.Outside);
        // Seeing 7 means Counter was already copied when Awake ran.
        Assert.Equal(7, copied.AwakeCounterSeen);
        Assert.Equal(ComponentState.Awoken, copied.State);
        Assert.Same(holder.Part, part);
    }

    [Fact]
    public void Instantiate_keeps_the_world_pose_when_asked_or_without_a_parent()
    {
        var template = new SceneObject("t");
        template.Transform.Position = new Vector3(1, 0, 0);
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(0, 5, 0);

        // Keeping the world pose ignores the parent's offset of (0, 5, 0); the last case adds it
        // and gives (1, 5, 0).
        Assert.Equal(new Vector3(1, 0, 0), Objects.Instantiate(template, parent.Transform, worldPositionStays: true).Transform.Position);
        Assert.Equal(new Vector3(1, 0, 0), Objects.Instantiate(template).Transform.Position);
        Assert.Equal(new Vector3(1, 5, 0), Objects.Instantiate(template, parent.Transform).Transform.Position);
    }

    [Fact]
    public void A_registered_template_is_built_fresh_for_each_instance_and_awakes_once_assembled()
    {
        Resources.RegisterTemplate("Prefabs/UI/Popups/Panels/Shop", root =>
        {
            root.AddComponent<Probe>();
            new SceneObject("content", root.Transform).AddComponent<Probe>();
            Assert.Empty(Journal);
        });
        var parent = new SceneObject("canvas");

        var a = Objects.Instantiate("Prefabs/UI/Popups/Panels/Shop", parent.Transform)!;
        var b = Objects.Instantiate("Prefabs/UI/Popups/Panels/Shop", parent.Transform)!;

        // The name comes from the last path segment plus the clone suffix.
        Assert.Equal("Shop(Clone)", a.Name);
        Assert.Equal(2, parent.Transform.ChildCount);
        Assert.NotSame(a.GetComponent<Probe>(), b.GetComponent<Probe>());
        // The root's Awake must precede its child's.
        Assert.Equal(["Shop(Clone):Awake", "content:Awake"], Entries("Awake").Take(2));
        // Two instances with two probes each make four.
        Assert.Equal(4, Objects.FindAll<Probe>().Length);
    }

    [Fact]
    public void Instantiating_an_unregistered_path_logs_and_returns_null()
    {
        using var log = Log.Capture();
        Assert.Null(Objects.Instantiate("Prefabs/Missing"));
        Assert.True(log.Contains(LogLevel.Warning, "Prefabs/Missing"));
    }

    [Fact]
    public void Templates_being_assembled_are_never_found()
    {
        Service? seenDuringBuild = null;
        Resources.RegisterTemplate("T", root =>
        {
            root.AddComponent<Service>();
            // Inactive objects are included here, so a null result cannot be put down to the root
            // merely being inactive.
            seenDuringBuild = Objects.FindFirst<Service>(includeInactive: true);
        });
        Objects.Instantiate("T");
        Assert.Null(seenDuringBuild);
        // Shows that the builder did run and that its service becomes findable afterwards; the
        // null check alone would also pass if the builder were never called.
        Assert.NotNull(Objects.FindFirst<Service>());
    }
}
