/*
 * Samples the figure's animation clips as functions of a state name and a time, and checks the
 * poses by range and by rough shape rather than by exact values. The last test goes through an
 * engine animator instead, to check that the clip lengths it is given bring a one-shot state back
 * to idle.
 */
using Engine;
using Kickslide.Desktop.Rendering;

namespace Kickslide.Tests.Desktop;

public class FigureClipsTests
{
    /// <summary>
    /// Lists the pose's numbers by hand for the range check, so a number added to the pose is
    /// checked only once it is added here too.
    /// </summary>
    private static float[] Values(FigurePose p) => new[]
    {
        p.Bob, p.Lean, p.Twist, p.Turn, p.HeadPitch, p.LegLeft, p.LegRight, p.KneeLeft, p.KneeRight,
        p.ArmLeftPitch, p.ArmRightPitch, p.ArmLeftRoll, p.ArmRightRoll,
    };

    [Fact]
    public void Every_clip_gives_a_sane_pose_at_any_time()
    {
        // The appended name is not a real state: evaluating it must still give a usable pose
        // instead of throwing.
        foreach (var state in FigureClips.States.Append("unknown-state"))
        for (var t = 0f; t < 5f; t += 0.037f)
        {
            var pose = FigureClips.Evaluate(state, t);
            Assert.All(Values(pose), v => Assert.True(float.IsFinite(v) && MathF.Abs(v) < 3.5f, $"{state} at {t}: {v}"));
            Assert.InRange(pose.Bob, -0.1f, 0.3f);
        }
    }

    [Fact]
    public void Running_swings_the_legs_against_each_other_and_loops()
    {
        var quarter = FigureClips.RunPeriod / 4f;
        var stride = FigureClips.Evaluate("run", quarter);
        Assert.True(stride.LegLeft > 0.5f && stride.LegRight < -0.5f, "left leg forward, right leg back");
        Assert.True(stride.ArmRightPitch > 0.5f, "arms swing against the legs");
        // Three whole periods later the phase is the same. Comparing to three decimals leaves room
        // for float rounding.
        var later = FigureClips.Evaluate("run", quarter + 3 * FigureClips.RunPeriod);
        Assert.Equal(stride.LegLeft, later.LegLeft, 3);
    }

    [Theory]
    [InlineData("kick")]
    [InlineData("kill")]
    public void One_shot_clips_end_in_the_rest_pose_so_the_return_to_idle_does_not_jump(string state)
    {
        // Sampled exactly at the clip's length, the moment at which idle takes over. The arm is
        // compared to one decimal only, a looser match than the leg's two.
        var end = FigureClips.Evaluate(state, FigureClips.Length(state));
        var idle = FigureClips.Evaluate("idle", 0f);
        Assert.Equal(idle.LegRight, end.LegRight, 2);
        Assert.Equal(idle.ArmRightPitch, end.ArmRightPitch, 1);
        Assert.False(end.ShowCard);
    }

    [Fact]
    public void The_kick_winds_back_then_strikes_through_and_the_card_goes_up_high()
    {
        // Samples 0.00 to 0.45 seconds in steps of 0.01, so a position in the list is a time in
        // hundredths of a second and comparing positions compares times.
        var leg = Enumerable.Range(0, 46).Select(i => FigureClips.Evaluate("kick", i * 0.01f).LegRight).ToList();
        var back = leg.IndexOf(leg.Min());
        var strike = leg.IndexOf(leg.Max());
        Assert.True(leg.Min() < -0.7f && leg.Max() > 1.1f);
        Assert.True(back < strike, "the wind-up comes before the strike");

        var card = FigureClips.Evaluate("kill", FigureClips.KillLength / 2f);
        Assert.True(card.ShowCard);
        Assert.True(card.ArmRightPitch > 2.6f, "the card is held up over the head");
    }

    [Fact]
    public void Victory_leaves_the_ground_with_arms_up_and_defeat_hangs_the_head()
    {
        var jump = FigureClips.Evaluate("victory", FigureClips.VictoryPeriod / 4f);
        Assert.True(jump.Bob > 0.15f && jump.ArmLeftPitch > 2.5f && jump.ArmRightPitch > 2.5f);
        var sad = FigureClips.Evaluate("defeat", 3f);
        Assert.True(sad.HeadPitch > 0.5f && sad.Lean > 0.2f);
    }

    [Fact]
    public void Configure_gives_an_animator_clip_lengths_so_a_kick_hands_back_to_idle_in_time()
    {
        var driver = new HeadlessDriver();
        var animator = driver.World.CreateObject("Model").AddComponent<Animator>();
        FigureClips.Configure(animator);
        animator.SetTrigger("kick");
        // Multiplying by 60 turns seconds into frames. The checks fall three frames either side of
        // the end: a 0.5 second clip would be 30 frames, still kicking after 27 and idle after 33.
        driver.RunFrames((int)(FigureClips.KickLength * 60) - 3);
        Assert.Equal("kick", animator.State);
        driver.RunFrames(6);
        Assert.Equal("idle", animator.State);
    }
}
