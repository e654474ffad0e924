/*
 * Checks how the views show what happens to an entity: animator state and triggers, sounds, trail,
 * visibility, placement and skin. Figure builds a player from separate scene objects, and the
 * tests call the view's On... methods directly, with no board or game behind it. A headless driver
 * supplies the world and runs frames where a component works over time. Started sounds are
 * recorded by FakeAudio, and SettingsController decides whether they may play.
 */
using Engine;
using Engine.Audio;
using Game.Feedback;
using Game.View;
using Kickslide.Tests.Ui.Feedback;

namespace Kickslide.Tests.Core.View;

public class EntityViewTests
{
    /// <summary>
    /// The test framework creates a new instance of the class for each test case, so the world, the
    /// recorded sounds and the settings do not carry over.
    /// </summary>
    private readonly HeadlessDriver _driver = new();
    private readonly FakeAudio _audio = new();
    private readonly SettingsController _settings = new(new MemoryPreferences());

    public EntityViewTests()
    {
        _driver.World.Audio = _audio;
        _settings.Initialize();
    }

    private World World => _driver.World;

    /// <summary>A kit figure as templates build it: view and kick sound on the root, animator on the model, a trail.</summary>
    private (PlayerView View, Animator? Animator, SceneObject Trail) Figure(bool withAnimator = true)
    {
        var root = World.CreateObject("player");
        // The root stays inactive until the model, trail, sound and settings are in place, so that
        // activation finds a complete figure.
        root.SetActive(false);
        var model = World.CreateObject("Model");
        if (withAnimator) model.AddComponent<Animator>();
        model.SetParent(root, false);
        var trail = World.CreateObject("Trail");
        trail.AddComponent(new ParticleEffect { Kind = "trail", Looping = true });
        trail.SetParent(root, false);
        root.AddComponent(new AudioSource { Clip = "kick" });
        var view = root.AddComponent<PlayerView>();
        view.Constructor(_settings);
        root.SetActive(true);
        // The animator is null when the figure was built without one.
        return (view, model.GetComponent<Animator>(), trail);
    }

    [Fact]
    public void A_kick_plays_its_animation_and_its_sound_only_while_sound_is_on()
    {
        var (view, animator, _) = Figure();
        view.IsMoving = true;
        Assert.True(animator!.GetBool(ControllableGameEntityView.AnimatorIsMoving));

        view.OnPush();
        Assert.Equal("kick", animator.State);
        // The kick also clears the running flag in the animator, although nobody set view.IsMoving
        // back to false.
        Assert.False(animator.GetBool("isMoving"));
        Assert.Equal(new[] { "kick" }, _audio.Started.Select(s => s.Clip));

        _settings.IsSfxEnabled = false;
        // The count is taken before the second kick to separate the two effects: with sound off
        // the trigger fires once more, but the list of started sounds stays at one.
        var triggers = animator.TriggerCount;
        view.OnPush();
        Assert.Equal(triggers + 1, animator.TriggerCount);
        Assert.Single(_audio.Started);
    }

    [Fact]
    public void Without_an_animator_every_animation_call_is_ignored_and_the_kick_is_silent()
    {
        // The figure still has its audio source with the kick clip, and sound is not turned off
        // here, so the silence comes from the missing animator.
        var (view, _, _) = Figure(withAnimator: false);
        Assert.Null(view.animator);

        view.IsMoving = true;
        view.OnPush();
        view.OnKill();
        view.OnStageCompleted();
        view.OnLevelCompleted();
        view.OnDefeat();

        // The view keeps its own moving flag, which stays true because the ignored calls do not
        // clear it.
        Assert.True(view.IsMoving);
        Assert.Empty(_audio.Started);
    }

    [Theory]
    [InlineData("OnStageCompleted", "victory")]
    [InlineData("OnLevelCompleted", "dance")]
    [InlineData("OnDefeat", "defeat")]
    public void Celebrations_stop_the_run_drop_a_pending_kick_and_fire_their_trigger(string call, string trigger)
    {
        var (view, animator, _) = Figure();
        view.IsMoving = true;
        var fired = new List<string>();
        animator!.TriggerFired += fired.Add;

        // The method is looked up by the name in the row, so renaming it in PlayerView breaks this
        // test at run time and not when it is built.
        typeof(PlayerView).GetMethod(call)!.Invoke(view, null);

        Assert.False(animator.GetBool("isMoving"));
        Assert.False(animator.IsTriggerSet(PlayerView.Kick));
        // The list holds a single entry, so the celebration fires its own trigger and no other.
        Assert.Equal(new[] { trigger }, fired);
        Assert.Equal(trigger, animator.State);
    }

    [Fact]
    public void The_goalkeeper_view_fires_its_three_triggers_and_ignores_them_without_an_animator()
    {
        // As in Figure, the keeper is activated after its model is attached, so the view can find
        // the animator on the child.
        var keeper = World.CreateObject("goalkeeper");
        keeper.SetActive(false);
        var model = World.CreateObject("Model");
        var animator = model.AddComponent<Animator>();
        model.SetParent(keeper, false);
        var view = keeper.AddComponent<GoalkeeperView>();
        keeper.SetActive(true);
        var fired = new List<string>();
        animator.TriggerFired += fired.Add;

        view.OnStageCompleted();
        view.OnLevelCompleted();
        view.OnDefeat();
        Assert.Equal(new[] { "victory", "dance", "defeat" }, fired);

        var bare = World.CreateObject("keeper without model").AddComponent<GoalkeeperView>();
        bare.OnStageCompleted();
        bare.OnDefeat();
        Assert.Null(bare.animator);
    }

    [Fact]
    public void Detaching_hides_the_whole_object_and_attaching_shows_it_with_the_trail_on()
    {
        var (view, _, trail) = Figure();
        // Building and activating the figure leaves the trail off; it takes OnAttached to turn it
        // on.
        Assert.False(trail.ActiveSelf); // hidden from the start

        view.OnAttached();
        Assert.True(trail.ActiveInHierarchy);

        view.Move(new Vec3(3.5f, 0, 2.5f));
        view.OnDetached();
        Assert.False(view.GameObject.ActiveInHierarchy);
        // ActiveInHierarchy also depends on the parents, so the trail counts as hidden once the
        // root is. The last check reads ActiveSelf because OnDisabled switches off the trail
        // object itself.
        Assert.False(trail.ActiveInHierarchy);
        view.Move(new Vec3(5.5f, 0, 2.5f));
        Assert.Equal(new Vec3(5.5f, 0, 2.5f), view.Position); // even while hidden

        view.OnAttached();
        Assert.True(view.GameObject.ActiveInHierarchy && trail.ActiveInHierarchy);
        view.OnDisabled();
        Assert.False(trail.ActiveSelf);
    }

    [Fact]
    public void Views_remember_placement_and_facing_and_carry_a_unit_trigger_box()
    {
        var obj = World.CreateObject("ball");
        // Position and facing are set before the view is added, as it takes its starting values
        // from the object.
        obj.Position = new Vec3(1.5f, 0, 4.5f);
        obj.Forward = Vec3.UnitX;
        var view = obj.AddComponent<ControllableGameEntityView>();

        Assert.Equal(new Vec3(1.5f, 0, 4.5f), view.Position);
        Assert.True(Vec3.Distance(Vec3.UnitX, view.Direction) < 1e-5f);
        // The test adds no collider: the box comes with the view, as a trigger one unit wide on
        // each axis.
        var box = obj.GetComponent<BoxCollider>();
        Assert.NotNull(box);
        Assert.True(box!.IsTrigger);
        Assert.Equal(Vec3.One, box.Size);

        view.Rotate(-Vec3.UnitZ);
        // Direction returns exactly the vector given to Rotate, while the object's Forward is
        // compared with a tolerance for rounding in the rotation.
        Assert.Equal(-Vec3.UnitZ, view.Direction);
        Assert.True(Vec3.Distance(-Vec3.UnitZ, obj.Forward) < 1e-5f);
    }

    [Fact]
    public void AnimationOffset_starts_its_clip_at_the_chosen_phase_every_time_it_is_enabled()
    {
        var obj = World.CreateObject("coin");
        obj.SetActive(false);
        var animator = obj.AddComponent<Animator>();
        // With a clip of 2 s, the normalised position 0.5 means a start at 1 s.
        animator.SetClipLength("spin", 2f);
        obj.AddComponent(new AnimationOffset { AnimationName = "spin", NormalizedPosition = 0.5f });
        obj.SetActive(true);

        _driver.RunFrame();
        Assert.Equal("spin", animator.State);
        // The upper limit leaves room for the frame that has just run, about 0.017 s.
        Assert.InRange(animator.StateTime, 1f, 1.05f);

        // Thirty frames carry the clip about half a second on, so reading 1 s after the object is
        // switched off and on shows a fresh start and not a resumed clip. No frame runs in
        // between.
        _driver.RunFrames(30);
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.Equal(1f, animator.StateTime, 3);
    }

    [Fact]
    public void SkinnableView_swaps_its_children_for_the_skin_at_the_first_frame()
    {
        var obj = World.CreateObject("skinned");
        obj.Position = new Vec3(2.5f, 0, 3.5f);
        obj.Forward = Vec3.UnitX;
        var old = World.CreateObject("Model");
        old.SetParent(obj, false);
        var view = obj.AddComponent<SkinnableView>();
        // The skin is a function that builds the object in the given world. It has to be set
        // before the first frame, when the swap takes place.
        view._skin = w => w.CreateObject("Skin");

        _driver.RunFrame();

        Assert.True(old.IsDestroyed);
        var skin = Assert.Single(obj.Children);
        Assert.Equal("Skin", skin.Name);
        // The new child is built without a position of its own and must end up at its parent's
        // place and facing.
        Assert.True(Vec3.Distance(obj.Position, skin.Position) < 1e-5f);
        Assert.True(Vec3.Distance(Vec3.UnitX, skin.Forward) < 1e-5f);

        var bare = World.CreateObject("unskinned");
        World.CreateObject("Model").SetParent(bare, false);
        // No skin is set here: the old model is still removed and nothing takes its place.
        bare.AddComponent<SkinnableView>();
        _driver.RunFrame();
        Assert.Empty(bare.Children);
    }
}
