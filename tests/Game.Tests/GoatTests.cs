namespace Game.Tests;

[Collection("Runtime")]
public sealed class GoatTests
{
    const float Sentinel = 0.123f;
    static readonly string[] ClipNames = ["idle1", "idle2", "idle3", "idle4", "idle5", "eat", "roar"];

    /// <summary>
    /// A goat of two bodies (a 12 kg body and a 3 kg head, floating: no gravity) under a whole-body trigger, with
    /// seven clips of <paramref name="clipLength"/> seconds all played at <paramref name="speed"/>.
    /// </summary>
    static (HeadlessHost Host, EnemyGoatCharacter Goat, Rigidbody[] Parts) Goat(float clipLength = 1f, float speed = 1f, bool withClips = true)
    {
        EnemyGoatCharacter goat = null!;
        var parts = new Rigidbody[2];
        var host = GameHost.InScene(_ =>
        {
            var root = new GameObject("Goat");
            root.Transform.Position = new Vector3(0, 0, -10);
            goat = root.AddComponent<EnemyGoatCharacter>();
            var box = root.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(1.2f, 1.4f, 1.8f);
            box.Center = new Vector3(0, 0.7f, 0);
            goat._boxCollider = box;
            root.AddComponent<GoatBump>();
            (string Name, float Mass, Vector3 At)[] bits = [("Body", 12f, new Vector3(0, 0.7f, 0)), ("Head", 3f, new Vector3(0, 1.1f, -0.8f))];
            for (int i = 0; i < bits.Length; i++)
            {
                var part = new GameObject(bits[i].Name, root.Transform);
                part.Transform.LocalPosition = bits[i].At;
                part.AddComponent<BoxCollider>().Size = new Vector3(0.4f);
                parts[i] = part.AddComponent<Rigidbody>();
                parts[i].Mass = bits[i].Mass;
                parts[i].UseGravity = false;
            }
            if (!withClips) return;
            var player = root.AddComponent<Animation>();
            player.PlayAutomatically = false;
            var clips = new AnimationClip[ClipNames.Length];
            for (int i = 0; i < clips.Length; i++)
            {
                clips[i] = new AnimationClip(ClipNames[i], WrapMode.Loop)
                    .SetLocalPosition("Head", Interpolation.Smooth, (0, bits[1].At), (clipLength / 2, bits[1].At + new Vector3(0, -0.1f * i, 0)), (clipLength, bits[1].At));
                player.AddClip(clips[i]);
            }
            goat.m_Animtion = player;
            (goat.idleAnimation1, goat.idleAnimation2, goat.idleAnimation3, goat.idleAnimation4, goat.idleAnimation5) = (clips[0], clips[1], clips[2], clips[3], clips[4]);
            (goat.eatAnimtion, goat.roarAniamtion) = (clips[5], clips[6]);
            goat.mf_Idle1Speed = goat.mf_Idle2Speed = goat.mf_Idle3Speed = goat.mf_Idle4Speed = goat.mf_Idle5Speed = speed;
            goat.mf_EatSpeed = goat.mf_RoarSpeed = speed;
        });
        host.FrameDelta = 0.01f;
        return (host, goat, parts);
    }

    /// <summary>Marks every state so that the next pick, which sets its state's speed, shows.</summary>
    static void Mark(EnemyGoatCharacter goat)
    {
        foreach (var n in ClipNames) goat.m_Animtion![n]!.Speed = Sentinel;
    }

    static int Picked(EnemyGoatCharacter goat)
    {
        int n = 0;
        foreach (var name in ClipNames) if (goat.m_Animtion![name]!.Speed != Sentinel) n++;
        return n;
    }

    [Theory]
    [InlineData(1.0f, 1.0f)]
    [InlineData(1.0f, 0.5f)]
    [InlineData(1.0f, 2.5f)]
    [InlineData(0.6f, 1.0f)]
    public void The_next_clip_comes_its_own_length_less_0_15_s_after_the_last_whatever_its_speed(float length, float speed)
    {
        var (host, goat, _) = Goat(length, speed);
        using (host)
        {
            host.Step();
            Assert.True(goat.m_Animtion!.AnyPlaying);
            Mark(goat);
            float wait = length - EnemyGoatCharacter.LeadTime;
            host.RunSeconds(wait - 0.04f);
            Assert.Equal(0, Picked(goat));
            host.RunSeconds(0.06f);
            Assert.Equal(1, Picked(goat));
            foreach (var name in ClipNames)
                if (goat.m_Animtion[name]!.Speed != Sentinel) Assert.Equal(speed, goat.m_Animtion[name]!.Speed);
        }
    }

    [Fact]
    public void A_clip_shorter_than_the_lead_time_is_followed_at_the_next_frame()
    {
        var (host, goat, _) = Goat(clipLength: 0.1f);
        using (host)
        {
            host.Step();
            Mark(goat);
            host.Step();
            Assert.Equal(1, Picked(goat));
        }
    }

    [Fact]
    public void An_idling_goat_picks_clip_after_clip_without_allocating()
    {
        var (host, goat, _) = Goat(clipLength: 0.4f);
        using (host)
        {
            host.RunSeconds(3);
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.RunSeconds(5);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.True(goat.IsRoutineRunning(EnemyGoatCharacter.RoutineName));
        }
    }

    [Fact]
    public void A_paused_goat_keeps_its_clip()
    {
        var (host, goat, _) = Goat();
        using (host)
        {
            host.Step();
            Mark(goat);
            Time.TimeScale = 0;
            host.Step(300);
            Assert.Equal(0, Picked(goat));
            Time.TimeScale = 1;
            host.RunSeconds(1);
            Assert.Equal(1, Picked(goat));
        }
    }

    [Fact]
    public void Idling_the_bodies_are_kinematic_and_a_goat_without_clips_stays_in_its_pose()
    {
        var (host, goat, parts) = Goat(withClips: false);
        using (host)
        {
            var head = parts[1].Transform.Position;
            host.RunSeconds(2);
            Assert.All(parts, p => Assert.True(p.IsKinematic));
            Assert.False(goat.IsRoutineRunning(EnemyGoatCharacter.RoutineName));
            Assert.Equal(head, parts[1].Transform.Position);
        }
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(3f, 0.5f, -2f)]
    public void A_hit_lets_every_body_go_with_ten_times_the_force_as_an_impulse(float x, float y, float z)
    {
        var (host, goat, parts) = Goat();
        using (host)
        {
            host.Step();
            var force = new Vector3(x, y, z);
            goat.OnCollidedWithPlayer(force);
            host.StepWith(GameClock.FixedStep);
            Assert.True(goat.mb_IsCollided);
            Assert.False(goat._boxCollider!.Enabled);
            Assert.False(goat.IsRoutineRunning(EnemyGoatCharacter.RoutineName));
            Assert.True(goat.m_Animtion is null || goat.m_Animtion.IsDestroyed);
            foreach (var p in parts)
            {
                Assert.False(p.IsKinematic);
                var expected = force * 10 / p.Mass;
                Assert.True(Vector3.Distance(expected, p.Velocity) < 0.02f * (1 + expected.Length()), $"{p.GameObject.Name}: {p.Velocity}, expected {expected}");
            }

            // A second hit kicks the loose bodies again.
            goat.OnCollidedWithPlayer(force);
            host.StepWith(GameClock.FixedStep);
            foreach (var p in parts)
                Assert.True(Vector3.Distance(force * 20 / p.Mass, p.Velocity) < 0.05f * (1 + force.Length() * 20 / p.Mass), $"{p.GameObject.Name}: {p.Velocity}");
        }
    }

    /// <summary>A box driven at the goat from 6 m away at 5 m/s: tagged "Player", plain, or the trolley of a player's rig.</summary>
    [Theory]
    [InlineData("tractor", true)]
    [InlineData("trolley", true)]
    [InlineData("stray crate", false)]
    public void The_players_tractor_or_trolley_running_into_the_goat_knocks_it_over_and_anything_else_does_not(string what, bool knocks)
    {
        var (host, goat, parts) = Goat();
        using (host)
        {
            var mover = new GameObject(what);
            mover.Transform.Position = new Vector3(-6, 0.7f, -10);
            mover.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
            var body = mover.AddComponent<Rigidbody>();
            body.UseGravity = false;
            body.Mass = 2000;
            body.Velocity = new Vector3(5, 0, 0);
            if (what == "tractor") mover.Tag = Destinationtag.PlayerTag;
            if (what == "trolley")
            {
                var tractor = new GameObject("Tractor") { Tag = Destinationtag.PlayerTag };
                tractor.AddComponent<VehicleRig>().Towed = mover;
            }
            host.RunSeconds(1.3f);
            Assert.Equal(knocks, goat.mb_IsCollided);
            if (knocks)
            {
                Assert.True(parts[0].Velocity.X > 0.5f, $"the body moves at {parts[0].Velocity}");
                Assert.True(parts[1].Velocity.Y > 0 || parts[1].Transform.Position.Y > 1.1f, "the head was not lifted");
            }
        }
    }
}
