/*
 * Compares the frame cost of listening triggers with that of behaviours that poll the same kind of
 * objects. Each benchmark has its own global setup, which resets the engine, builds PerKind pairs
 * of objects through Pair, attaches either the two readers or the two triggers, and runs three
 * frames before measuring starts. Both benchmark methods are a single EngineLoop.Step, so the
 * difference between them comes from what the setup left in the static engine state, not from the
 * method bodies.
 */
using BenchmarkDotNet.Attributes;
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Benchmarks;

/// <summary>
/// One frame of 1,000 listening particle-count triggers and 1,000 float animation-parameter triggers, each
/// over its own object, against a baseline of 2,000 plain behaviours that resolve the same targets and read
/// the same values in their Update. The goal is at most twice the baseline's time.
/// </summary>
[MemoryDiagnoser]
public class ParticleAndAnimationTriggerBenchmarks
{
    /// <summary>
    /// The parameter name must stay the same as the one ParameterReader and SetupTriggers ask for.
    /// </summary>
    private const string Controller = """{ "parameters": [ { "name": "Speed", "type": "Float" } ], "layers": [ { "states": [ { "name": "S" } ] } ] }""";

    /// <summary>
    /// Counts pairs, so 1,000 makes 2,000 objects; the benchmark descriptions spell these numbers
    /// out and must be changed along with it.
    /// </summary>
    [Params(1_000)]
    public int PerKind;

    private sealed class CountReader : Behaviour
    {
        public readonly VUKTarget target = new();
        public readonly IntegerValue count = new(3);
        /// <summary>
        /// Null until SetupPlain assigns it right after AddComponent; Update needs it, so no frame
        /// may run in between.
        /// </summary>
        public VUKContext context = null!;
        public int passing;

        protected internal override void Update()
        {
            var c = count.GetValue(context);
            foreach (var obj in target.GetTargets(context))
                if (obj.GetComponent<ParticleSystem>() is { } system && system.ParticleCount == c) passing++;
        }
    }

    private sealed class ParameterReader : Behaviour
    {
        public readonly VUKTarget target = new();
        public readonly StringValue name = new("Speed");
        public VUKContext context = null!;
        public float last;
        public int changed;

        protected internal override void Update()
        {
            var n = name.GetValue(context) ?? "";
            foreach (var obj in target.GetTargets(context))
            {
                if (obj.GetComponent<Animator>() is not { } animator) continue;
                var v = animator.GetFloat(n);
                // Equals treats NaN as equal to NaN, so a parameter stuck at NaN would not count
                // as a change in every frame as it would with the != operator.
                if (!v.Equals(last)) changed++;
                last = v;
            }
        }
    }

    /// <summary>
    /// The index only makes the names distinct. The controller is shared by the animated objects,
    /// so its JSON is parsed once per setup.
    /// </summary>
    private static (GameObject Particles, GameObject Animated) Pair(int i, AnimatorController controller)
    {
        var particles = new GameObject("sparks " + i);
        var system = particles.AddComponent<ParticleSystem>();
        system.Main.PlayOnAwake = false;
        var animated = new GameObject("actor " + i);
        animated.AddComponent<Animator>().RuntimeAnimatorController = controller;
        return (particles, animated);
    }

    /// <summary>
    /// The Target ties this setup to one benchmark, so readers and triggers are not in the engine
    /// together.
    /// </summary>
    [GlobalSetup(Target = nameof(PlainBehaviours))]
    public void SetupPlain()
    {
        EngineLoop.Reset();
        var controller = AnimatorController.Parse(Controller);
        for (var i = 0; i < PerKind; i++)
        {
            var (particles, animated) = Pair(i, controller);
            particles.AddComponent<CountReader>().context = new VUKContext(particles);
            animated.AddComponent<ParameterReader>().context = new VUKContext(animated);
        }
        EngineLoop.RunFrames(3);
    }

    [GlobalSetup(Target = nameof(ListeningTriggers))]
    public void SetupTriggers()
    {
        EngineLoop.Reset();
        var controller = AnimatorController.Parse(Controller);
        var heard = 0;
        for (var i = 0; i < PerKind; i++)
        {
            var (particles, animated) = Pair(i, controller);
            var count = particles.AddComponent<ParticleCountTrigger>();
            count.comparisonType = ComparisonType.Equal;
            count.count = new IntegerValue(3);
            count.evaluationRequirement = EvaluationRequirement.Any;
            // Listening starts only after the comparison, the count and the requirement are set,
            // so the trigger begins with its final settings.
            count.StartListening(new VUKContext(particles), (_, _, _) => heard++);
            var parameter = animated.AddComponent<FloatAnimationParamTrigger>();
            parameter.parameterName = new StringValue("Speed");
            parameter.StartListening(new VUKContext(animated), (_, _, _) => heard++);
        }
        EngineLoop.RunFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Reset();

    [Benchmark(Baseline = true, Description = "2,000 behaviours reading the same values")]
    public void PlainBehaviours() => EngineLoop.Step();

    [Benchmark(Description = "1,000 particle-count and 1,000 float-parameter triggers")]
    public void ListeningTriggers() => EngineLoop.Step();
}
