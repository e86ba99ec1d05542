/*
 * Checks what Instantiate makes of an object tree: a deep copy whose inner references lead to the
 * copy, while references to objects outside the tree stay as they were. BuildTemplate sets up a
 * bin whose Holder refers to its own tree and to an outside object through fields, a list, an
 * array and a click handler. The tests then copy the bin and compare the two Holders, or change
 * one side and look at the other. Holder also records in Awake what it could already see, which
 * shows that remapping and placing come before set-up.
 */
using System.Numerics;

namespace Curbside.Tests.EngineCore;

using Curbside.Platform;

public class CopyTests : IDisposable
{
    private readonly EngineHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Both are null until BuildTemplate has run, so each test calls it first. xUnit makes a new
    /// instance of the class per test, so nothing carries over between them.
    /// </summary>
    private GameObject _template = null!;
    private Holder _holder = null!;

    private void BuildTemplate()
    {
        _h.Load(s =>
        {
            _template = s.Create("Bin");
            _template.Transform.LocalPosition = new Vector3(1, 0, 2);
            var lid = s.Create("Lid", _template);
            lid.Transform.LocalPosition = new Vector3(0, 1, 0);
            var hinge = s.Create("Hinge", lid);
            var outside = s.Create("Outside");
            // Lid and hinge lie inside the copied tree and Outside does not. The list and the
            // array mix both kinds, so remapping has to decide element by element.
            _holder = _template.AddComponent(new Holder
            {
                Lid = lid,
                LidTransform = lid.Transform,
                Items = new List<GameObject> { lid, outside },
                Parts = new[] { lid, hinge, outside },
                Values = new[] { 1, 2, 3 },
                Outside = outside,
                Count = 5,
            });
            // Set after construction, since an object initializer cannot refer to the object it is
            // building.
            _holder.Self = _holder;
            _holder.Button = _template.AddComponent<Button>();
            // The delegate's target is the template's Holder, a reference hidden inside a handler
            // that the copy must redirect as well.
            _holder.Button.OnClick(_holder.Clicked);
            _template.AddComponent(new Animator()
                .AddState(new AnimClip("Open", 1f, false, new AnimTrack("Lid", AnimProperty.LocalPosition,
                    new Keyframe(0, new Vector3(0, 1, 0)), new Keyframe(1, new Vector3(0, 3, 0))))));
            _template.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2, 1, 2) });
        });
    }

    [Fact]
    public void References_inside_the_copied_tree_point_at_the_copy_and_outside_ones_stay()
    {
        BuildTemplate();
        var copy = _h.Scene.Instantiate(_template, new Vector3(10, 0, 0), MathX.Yaw(90));
        var h = copy.GetComponent<Holder>()!;
        var lid = copy.Find("Lid")!;
        var hinge = copy.Find("Lid/Hinge")!;

        Assert.NotSame(_holder, h);
        Assert.Same(lid, h.Lid);
        Assert.Same(lid.Transform, h.LidTransform);
        Assert.Same(h, h.Self);
        Assert.Same(copy.GetComponent<Button>(), h.Button);
        Assert.Same(_holder.Outside, h.Outside);
        // Compares element by element, so the order and the number of entries must survive along
        // with the remapping.
        Assert.Equal(new[] { lid, hinge, _holder.Outside! }, h.Parts);
        Assert.Equal(new[] { lid, _holder.Outside }, h.Items);
        Assert.True(h.SawOwnLidAtAwake); // set-up already sees the remapped references
        Assert.Equal(new Vector3(10, 0, 0), copy.Transform.Position);
        Assert.Equal(90f, MathX.YawOf(copy.Transform.Rotation), 3);
        // The template woke at (1, 0, 2), so this value can only come from the copy's own Awake,
        // run after the copy was placed.
        Assert.True(h.AwokeAt == new Vector3(10, 0, 0), $"awake saw {h.AwokeAt}");
    }

    [Fact]
    public void Changing_the_copy_leaves_the_template_alone()
    {
        BuildTemplate();
        var copy = _h.Scene.Instantiate(_template, Vector3.Zero, Quaternion.Identity);
        var h = copy.GetComponent<Holder>()!;

        h.Count = 9;
        // Writes into the array rather than replacing it: were the array shared with the template,
        // its first value would turn to 100 as well. The list and the other array are tested in
        // the same way.
        h.Values[0] = 100;
        h.Items.Add(copy);
        h.Parts[0] = copy;
        copy.Transform.Position = new Vector3(50, 0, 50);
        copy.Find("Lid")!.Transform.LocalScale = new Vector3(3);
        _h.Scene.Create("Extra", copy);
        copy.Name = "Copy";

        Assert.Equal(5, _holder.Count);
        Assert.Equal(new[] { 1, 2, 3 }, _holder.Values);
        Assert.Equal(2, _holder.Items.Count);
        Assert.Same(_template.Find("Lid"), _holder.Parts[0]);
        Assert.Equal(new Vector3(1, 0, 2), _template.Transform.Position);
        Assert.Equal(Vector3.One, _template.Find("Lid")!.Transform.LocalScale);
        // Lid alone; the object added under the copy must not show up here.
        Assert.Single(_template.Children);
        Assert.Equal("Bin", _template.Name);
    }

    [Fact]
    public void The_copys_handlers_animator_and_trigger_state_are_its_own()
    {
        BuildTemplate();
        var copy = _h.Scene.Instantiate(_template, new Vector3(20, 0, 0), Quaternion.Identity);
        var h = copy.GetComponent<Holder>()!;
        var button = copy.GetComponent<Button>()!;

        button.OnClick(() => h.Count = -1);
        // The copy now has two handlers and the template still one, so the two handler lists are
        // separate.
        Assert.Single(_holder.Button!.onClick);
        _h.Frame();
        button.Press();
        Assert.Equal(1, h.Clicks);       // the handler bound to the template's own component now calls the copy's
        Assert.Equal(0, _holder.Clicks);
        Assert.Equal(-1, h.Count);

        copy.GetComponent<Animator>()!.Play("Open");
        _h.Frames(30);
        Assert.Null(_template.GetComponent<Animator>()!.CurrentState);
        Assert.Equal(new Vector3(0, 1, 0), _template.Find("Lid")!.Transform.LocalPosition);
        // Half of the 1 s clip has run, which puts the lid midway between 1 and 3, at height 2.
        // The template's lid stays at 1 because its animator was never played.
        Assert.True(copy.Find("Lid")!.Transform.LocalPosition.Y > 1.5f);

        // a truck in the template's trigger is not inside the copy's
        var truck = _h.Scene.Create("Truck");
        // The copy stands 19 units away along x, far beyond the 2-wide trigger, so only the
        // template's box can hold the truck.
        truck.Transform.Position = _template.Transform.Position;
        truck.AddComponent<Rigidbody>();
        truck.AddComponent(new BoxCollider());
        _h.Steps(3);
        Assert.Single(_template.GetComponent<BoxCollider>()!.Overlaps);
        Assert.Empty(copy.GetComponent<BoxCollider>()!.Overlaps);
    }

    [Fact]
    public void A_copy_placed_under_its_own_template_copies_the_template_as_it_was()
    {
        BuildTemplate();
        var copy = _h.Scene.Instantiate(_template, Vector3.Zero, Quaternion.Identity, _template);
        Assert.Same(_template, copy.Parent);
        Assert.Equal(new[] { "Lid", "Bin" }, _template.Children.Select(c => c.Name));
        // The copy holds Lid but no Bin: it must not take itself in as a child, although it ends
        // up under the very object being copied.
        Assert.Equal(new[] { "Lid" }, copy.Children.Select(c => c.Name));
    }

    [Fact]
    public void A_copy_of_an_inactive_template_is_inactive_and_starts_once_shown()
    {
        BuildTemplate();
        _template.SetActive(false);
        var copy = _h.Scene.Instantiate(_template, Vector3.Zero, Quaternion.Identity);
        var h = copy.GetComponent<Holder>()!;
        Assert.False(copy.ActiveSelf);
        // Awake runs even on an inactive copy; only Start waits until the object is shown.
        Assert.True(h.Awoken);
        _h.Frame();
        Assert.False(h.Started);
        copy.SetActive(true);
        _h.Frame();
        Assert.True(h.Started);
    }
}

/// <summary>
/// Carries one reference of each kind that copying has to handle, next to plain values that must
/// become independent. Awake overwrites both of its records, so a copy does not keep those of its
/// template.
/// </summary>
public sealed class Holder : Component
{
    public GameObject? Lid;
    public Transform? LidTransform;
    public Holder? Self;
    public Button? Button;
    public GameObject? Outside;
    public List<GameObject> Items = new();
    public GameObject[] Parts = Array.Empty<GameObject>();
    public int[] Values = Array.Empty<int>();
    public int Count;
    public int Clicks;
    public bool SawOwnLidAtAwake;
    public Vector3 AwokeAt;

    public void Clicked() => Clicks++;

    public override void Awake()
    {
        // True only if Lid already belongs to this object. A reference still leading to the
        // template's lid would have the template as its parent and give false.
        SawOwnLidAtAwake = Lid != null && Lid.Parent == GameObject;
        AwokeAt = Transform.Position;
    }
}
