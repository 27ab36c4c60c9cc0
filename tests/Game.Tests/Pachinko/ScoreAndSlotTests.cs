/*
 * Checks how points reach the level score from direct additions, slots and pegs, and how the pitch
 * of peg hits climbs. Apart from the pitch test, which drives PegHitChain with hand-made times,
 * each test builds a BoardRig without the board manager, so no nudge or time limit interferes.
 * Bodies then fall through real physics steps, and the tests read LevelScore, the slot's Landings
 * or a contact counter.
 */
using System.Numerics;
using Engine.Physics;
using Level;
using Pachinko;

namespace Game.Tests.Pachinko;

public sealed class ScoreAndSlotTests
{
    /// <summary>
    /// A slot pays 100 times its factor, so factor 3 gives 300. After the win it pays nothing, but
    /// a character's landing is still counted; a ball scores without ever counting as a landing.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10f, 300f, 2.5f }, new[] { 10f, 310f, 312.5f })]
    [InlineData(new[] { 100f }, new[] { 100f })]
    [InlineData(new[] { 0.1f, 0.2f }, new[] { 0.1f, 0.3f })]
    public void Each_score_change_carries_the_running_total(float[] additions, float[] totals)
    {
        var rig = BoardRig.Create((_, _) => { }, withManager: false);
        rig.Frames(1);
        foreach (var score in additions)
            rig.Score.SumScore(score);
        // Compared without a tolerance: in single precision 0.1 + 0.2 rounds to the same float as
        // 0.3.
        Assert.Equal(totals, rig.Totals);
        Assert.Equal(totals[^1], rig.Score.LevelScore);
    }

    [Theory]
    [InlineData(true, false, 300f, 1)]
    [InlineData(true, true, 0f, 1)]
    [InlineData(false, false, 300f, 0)]
    [InlineData(false, true, 0f, 0)]
    public void A_slot_scores_every_entry_until_the_win_and_celebrates_characters_always(bool character, bool won, float points, int landings)
    {
        GoalPachingo? slot = null;
        var rig = BoardRig.Create((scene, parent) => slot = BoardRig.Slot(scene, parent, new Vector3(0, -2, 0), factor: 3), withManager: false);
        rig.Frames(1);
        if (won)
            rig.Level.PachingoWin();
        var body = character ? rig.Character(new Vector3(0, 0, 0)).GetComponent<Rigidbody>()! : rig.Ball(new Vector3(0, 0, 0));
        rig.Seconds(1f);

        Assert.True(body.Transform.Position.Y < -2.5f, "the faller should have passed through the slot");
        Assert.Equal(points, rig.Score.LevelScore);
        Assert.Equal(landings, slot!.Landings);
        if (character)
        {
            // The win pose: rotation frozen (the plane's position lock stays), turned to face -X.
            Assert.Equal(RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionZ, body.Constraints);
            Assert.Equal(-1f, Vector3.Transform(Vector3.UnitZ, body.Transform.Rotation).X, 3);
        }
    }

    [Fact]
    public void A_character_jostled_in_and_out_of_its_slot_scores_and_celebrates_once()
    {
        GoalPachingo? slot = null;
        var rig = BoardRig.Create((scene, parent) => slot = BoardRig.Slot(scene, parent, new Vector3(0, -2, 0), factor: 3), withManager: false);
        rig.Frames(1);
        var character = rig.Character(new Vector3(0, 0, 0));
        rig.Seconds(1f);
        // Three more falls make four entries in all, yet the score must stay at one payment of
        // 300. Clearing the velocity makes each fall start like the first.
        for (var i = 0; i < 3; i++)
        {
            // Back above the slot, as a pile's bounce would put it, and through again.
            character.Transform.Position = new Vector3(0, 0, 0);
            character.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
            rig.Seconds(1f);
        }

        Assert.Equal(300f, rig.Score.LevelScore);
        Assert.Equal(1, slot!.Landings);

        // A collider that is not a character still scores every entry.
        rig.Ball(new Vector3(0, 0, 0));
        rig.Seconds(1f);
        Assert.Equal(600f, rig.Score.LevelScore);
    }

    [Fact]
    public void A_character_resting_on_a_peg_scores_every_physics_step_of_the_contact()
    {
        PachinkoPeg? peg = null;
        var rig = BoardRig.Create((scene, parent) => peg = BoardRig.Peg(scene, parent, new Vector3(0, -1, 0)), withManager: false);
        // A flat peg the character cannot roll off within the test.
        peg!.GetComponent<SphereCollider>()!.Enabled = false;
        // The box is centred on the peg, so its top lies at -0.9, just under the character's start
        // at -0.6. Sitting on the peg's own object, it sends its contacts to the peg and to the
        // counter alike.
        var top = peg.GameObject.AddComponent<BoxCollider>();
        top.Size = new Vector3(40, 0.2f, 1);
        var counter = peg.GameObject.AddComponent<ContactCounter>();
        rig.Frames(1);
        rig.Character(new Vector3(0, -0.6f, 0));
        rig.Seconds(2f);

        // Guards the next check, which would also hold for a contact of hardly any steps.
        Assert.True(counter.Stays > 60, $"expected a lasting contact, saw {counter.Stays} steps");
        // One hit per step of the contact, plus the one the character makes when the contact begins.
        Assert.Equal(peg.pegScore * (counter.Stays + counter.Enters), rig.Score.LevelScore);
    }

    [Fact]
    public void Peg_hits_in_a_quick_run_climb_in_pitch_and_a_pause_starts_again()
    {
        var chain = new PegHitChain();
        var pitches = new List<float> { chain.NextPitch(0f), chain.NextPitch(0.1f), chain.NextPitch(0.2f) };
        Assert.True(pitches[0] < pitches[1] && pitches[1] < pitches[2], string.Join(", ", pitches));
        // The last hit was at 0.2 s; a gap of 0.8 s ends the run and the pitch returns to its base
        // of 1.
        Assert.Equal(1f, chain.NextPitch(1f));
        // Forty hits 0.05 s apart stay within one run, long enough to show that the climb stops at
        // 4.
        for (var i = 0; i < 40; i++)
            chain.NextPitch(2f + (i * 0.05f));
        Assert.Equal(4f, chain.CurrentPitch, 3);
    }

    /// <summary>
    /// Counts the contact callbacks independently of the peg, so the expected score doesn't come
    /// from the code under test.
    /// </summary>
    private sealed class ContactCounter : Engine.Core.Component, ICollisionEnterHandler, ICollisionStayHandler
    {
        public int Enters { get; private set; }

        public int Stays { get; private set; }

        public void OnCollisionEnter(Collision collision) => Enters++;

        public void OnCollisionStay(Collision collision) => Stays++;
    }
}
