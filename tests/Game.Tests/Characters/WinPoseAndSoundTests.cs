/*
 * Checks how characters and traps respond on a small board built in code: which win animation is
 * triggered, when the stand-up collider is enabled, and when impact and trap sounds play. Each
 * test builds its rig, sets component fields by hand, steps frames so the objects can start and
 * the physics can run, then reads the outcome from the animator, collider or audio manager.
 */
using System.Numerics;
using Characters;
using Engine.Animation;
using Engine.Physics;
using Engine.Scenes;
using Game.Tests.Pachinko;
using MetaGame;
using Obstacles;

namespace Game.Tests.Characters;

public sealed class WinPoseAndSoundTests
{
    /// <summary>
    /// Gives each state its own trigger, numbered like the celebration ids, so the trigger found
    /// set on the model tells which pose was chosen.
    /// </summary>
    private static AnimatorController Poses(int count)
    {
        var controller = new AnimatorController();
        for (var k = 0; k < count; k++)
            controller.states.Add(new AnimatorState { name = "Win" + k, trigger = CharacterSphere.WIN_TRIGGER_PREFIX + k, clips = [new AnimationClip()] });
        return controller;
    }

    [Theory]
    [InlineData(new[] { 0 }, 1, new[] { 0 })]
    [InlineData(new[] { 0 }, 3, new[] { 0 })]
    [InlineData(new[] { 0, 3 }, 1, new[] { 0, 3 })]
    [InlineData(new[] { 2, 1, 3 }, 2, new[] { 1, 2, 3 })]
    public void The_win_pose_is_the_animation_of_one_of_the_equipped_celebrations(int[] celebrationAnims, int equippedSkins, int[] suffixes)
    {
        var rig = BoardRig.Create((_, _) => { }, withManager: false);
        var equipables = rig.World.Add<EquipablesManager>("Equipables");
        var skins = Enumerable.Range(0, 4).Select(i => new EquipableDataCharacterSkin { ID = "Skin" + i }).ToList();
        var celebrations = celebrationAnims.Select(k => new EquipableDataCelebration { ID = "Celebration" + k, CelebrationAnimID = k }).ToList();
        equipables.equipables = [.. skins, .. celebrations];
        rig.Frames(1);
        foreach (var item in skins.Take(equippedSkins).Concat<EquipableDataBase>(celebrations))
        {
            equipables.Unlock(item);
            equipables.Equip(item, true);
        }

        // Bound before the characters below are created, so the equipped items are in place for
        // each of them.
        rig.World.Runtime.ActiveScene.Container.Bind(equipables);
        var seen = new HashSet<int>();
        // Forty characters give each equipped celebration a chance to come up. With three and an
        // even pick, one would be missed in roughly 3 of 10 million runs.
        for (var i = 0; i < 40; i++)
        {
            var character = rig.Character(new Vector3(i * 2, 0, 0), "c" + i);
            var model = rig.World.Runtime.CreateObject("Model", character.Transform).AddComponent<Animator>();
            model.Controller = Poses(4);
            character.characterAnimator = model;
            rig.Frames(1);
            character.DoWinSequence();
            // Single also fails if a character sets no win trigger or more than one.
            seen.Add(Enumerable.Range(0, 4).Single(k => model.IsTriggerSet(CharacterSphere.WIN_TRIGGER_PREFIX + k)));
        }

        // The poses seen are sorted, so the expected suffixes must be listed in ascending order,
        // as in the case 2, 1, 3.
        Assert.Equal(suffixes, seen.Order());
    }

    [Fact]
    public void The_win_pose_switches_on_the_stand_up_collider()
    {
        var rig = BoardRig.Create((_, _) => { }, withManager: false);
        var character = rig.Character(Vector3.Zero);
        var foot = rig.World.Runtime.CreateObject("Foot", character.Transform).AddComponent<BoxCollider>();
        // Starts disabled, so finding it enabled can only come from the win sequence.
        foot.Enabled = false;
        character.standUpCollider = foot;
        rig.Frames(1);
        character.DoWinSequence();
        Assert.True(foot.Enabled);
    }

    [Theory]
    [InlineData(0.02f, 0)]
    [InlineData(1.5f, 1)]
    public void A_hard_landing_makes_the_impact_sound_and_a_soft_one_does_not(float dropHeight, int sounds)
    {
        // The block is centred at -0.5 and 1 high, so its top lies at y = 0, the level from which
        // the drop heights are measured.
        var rig = BoardRig.Create((scene, parent) => BoardRig.Block(scene, parent, new Vector3(0, -0.5f, 0), new Vector3(6, 1, 1)), withManager: false);
        rig.Frames(1);
        // A free fall from h lands at a speed squared of 2 g h: about 0.4 from 0.02 (far under 3; the character also pushes itself along its motion), 29 from 1.5.
        rig.Character(new Vector3(0, 0.25f + dropHeight, 0));
        // Keeps the highest count of the 60 frames, so a sound that has ended by the last frame is
        // still noticed, and a second one would fail the test.
        var most = 0;
        for (var i = 0; i < 60; i++)
        {
            rig.Frames(1);
            most = Math.Max(most, rig.Audio.PachiClipCounter);
        }

        Assert.Equal(sounds, most);
    }

    [Fact]
    public void A_trap_snaps_shut_with_its_sound_for_anything_on_its_layers()
    {
        var rig = BoardRig.Create((_, _) => { }, withManager: false);
        var trapObj = rig.World.Runtime.CreateObject("Trap");
        var box = trapObj.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 1, 1);
        box.IsTrigger = true;
        var trap = trapObj.AddComponent<TrapObstacle>();
        trap.trapCollider = box;
        // -1 sets every bit of the mask, so the ball's layer is included whichever it is.
        trap.damagableLayer = new Engine.Core.LayerMask(-1);
        // The clip lasts two seconds and the test runs for one, so its source is still in use at
        // the assert.
        trap.sfxClip = new global::Audio.AudioClipInfo([Audio.Tones.Make(2f)]);
        // The trap is put together by hand, so its dependencies are injected here, before its
        // first frame.
        rig.World.Runtime.ActiveScene.Container.Inject(trap);
        rig.Frames(1);
        // The ball starts above the trigger, whose top is at 0.5, and falls into it in about half
        // a second.
        rig.Ball(new Vector3(0, 1.5f, 0));
        rig.Seconds(1f);
        Assert.Single(rig.Audio.sfxChannel!.InUseAudioSources);
    }
}
