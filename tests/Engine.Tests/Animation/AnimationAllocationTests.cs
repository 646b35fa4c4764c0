using System.Numerics;
using Engine.Animation;
using Engine.Assets;
using Engine.Graphics;
using static Engine.Tests.Animation.AnimationFixtures;
using ClipPlayer = Engine.Animation.Animation;

namespace Engine.Tests.Animation;

public sealed class AnimationAllocationTests : IDisposable
{
    sealed class Counter : Script
    {
        public float a { get; set; }
        public int hits;
        public void Hit(int n) => hits += n;
    }

    readonly TestEngine _engine = new();
    public void Dispose() => _engine.Dispose();

    [Fact]
    public void WarmFrames_OfAnimatorsAndClipPlayers_AllocateNothing()
    {
        new GameObject("cam").AddComponent<Camera>();
        var character = new SampleCharacter(_engine);
        var animators = new List<Animator>();
        for (int i = 0; i < 5; i++)
        {
            var (root, animator, body) = character.Spawn(new Vector3(i, 0, 5));
            animator.SetBool("moving", i % 2 == 0);
            animator.SetBool("isFly", i == 1);
            animator.SetLayerWeight(1, 0.5f);
            body.SetBlendShapeWeight(0, 40);
            animators.Add(animator);
        }
        var counter = new GameObject("counter").AddComponent<Counter>();
        var player = counter.gameObject.AddComponent<ClipPlayer>();
        player.clip = Clip("pulse", 0.5f, true, [Ramp("Counter.a", 0, 1, 0.5f)], new AnimationEventData(0.25f, "Hit", intParameter: 1));
        var looks = animators[0];
        // Warm: every path once, an attack included, and a whole window of the frame figures (their first sort sets
        // up the runtime's sorter once).
        for (int frame = 0; frame < 360; frame++)
        {
            if (frame % 60 == 0) looks.SetTrigger("attack");
            _engine.Step();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 240; frame++)
        {
            if (frame % 60 == 0) looks.SetTrigger("attack");
            _engine.Step();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(600 / 30, counter.hits);   // 10 s of a half-second loop
    }
}
