/*
 * Runs the first level for 240 frames after releasing its start hold and checks each living face
 * on every frame. Tilt and yaw limits must hold throughout, while rolling, turning and blinking
 * only have to be seen at some point.
 */
using System.Numerics;
using Characters;
using Level;

namespace Game.Tests.Characters;

/// <summary>Rolling characters keep their faces upright, turned a little towards where they go, and blink.</summary>
public sealed class UprightFaceTests
{
    [Fact]
    public void Faces_stay_upright_while_the_balls_roll_and_every_face_blinks()
    {
        using var run = new LevelRun("Level_01");
        run.Frames(1);
        run.Runtime.FindFirst<LevelStartHold>()!.Release();
        var faces = run.Runtime.FindAll<UprightFace>();
        Assert.Equal(5, faces.Count);
        var blinked = new HashSet<UprightFace>();
        var rolled = false;
        var turned = false;
        for (var frame = 0; frame < 4 * 60; frame++)
        {
            run.Frames(1);
            foreach (var face in faces)
            {
                // A character can be destroyed during the run; its face is skipped from then on
                // and left out of the final blink count.
                if (face.IsDestroyed)
                    continue;
                var up = Vector3.Transform(Vector3.UnitY, face.Transform.Rotation);
                // 0.999 allows a tilt of about 2.5 degrees.
                Assert.True(up.Y > 0.999f, $"{face.GameObject.Name}'s face tilts: up {up}");
                Assert.InRange(face.Yaw, -face.turnDegrees - 0.01f, face.turnDegrees + 0.01f);
                turned |= MathF.Abs(face.Yaw) > 5f;
                var ball = face.GetComponentInParent<CharacterSphere>()!.Transform.Rotation;
                // Below 0.9 the ball has tipped by more than about 25 degrees.
                rolled |= Vector3.Transform(Vector3.UnitY, ball).Y < 0.9f;
                if (face.IsBlinking)
                    blinked.Add(face);
            }
        }

        // Without a rolling ball the upright check would pass trivially.
        Assert.True(rolled, "no ball rolled: the test shows nothing");
        Assert.True(turned, "no face turned towards its way");
        Assert.Equal(faces.Count(f => !f.IsDestroyed), blinked.Count(f => !f.IsDestroyed));
    }
}
