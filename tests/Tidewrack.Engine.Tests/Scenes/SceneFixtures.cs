/*
 * Supplies the components, records and asset types that the scene loader fills from JSON in the
 * tests. Field names double as JSON keys and type names as "type" values, so renaming one breaks
 * the scene texts that use it. Initial values matter too, since tests compare them to tell a field
 * that was set from one left alone.
 */
using System.Numerics;

namespace Tidewrack.Engine.Tests.Scenes;

/// <summary>Components and records that the test scene files name.</summary>
public static class SceneFixtures
{
    /// <summary>
    /// The gap at 1 shows that scene data gives the value and not the position: "mood": 2 must
    /// become Angry.
    /// </summary>
    public enum CrabMood
    {
        Calm = 0,
        Angry = 2,
    }

    public sealed class TestPatrol
    {
        public Vector3 offset;
        public float wait = 1f;
        public GameObject? marker;
    }

    public class TestStats : Component
    {
        public int health = 100;
        public CrabMood mood;
        public int healed;
        /// <summary>
        /// Stays -1 until OnCreate runs, then holds the health of that moment, which shows whether
        /// fields were filled beforehand.
        /// </summary>
        public int healthSeenOnCreate = -1;

        protected internal override void OnCreate() => healthSeenOnCreate = health;

        public void Heal(int amount) => healed += amount;

        public void Shout() => healed = -1;
    }

    public sealed class TestSpawner : Component
    {
        public float speed = 1f;
        public long bigNumber;
        public GameObject? target;
        /// <summary>
        /// A component-typed field takes a reference to an object, and the loader picks the
        /// component of this type on it.
        /// </summary>
        public TestStats? targetStats;
        public Component? anyStats;
        public Transform? home;
        public GameObject? crabTemplate;
        public TestStats? crabTemplateStats;
        public List<Transform> waypoints = new();
        public GameObject[] friends = System.Array.Empty<GameObject>();
        public TestPatrol patrol = new();
        public List<TestPatrol> patrols = new();
        public SceneEvent onFire = new();
        public SceneEvent<int> onScore = new();
        public string untouched = "initial";
        public Sprite? icon;
        public Sprite[] icons = System.Array.Empty<Sprite>();
        public TestAsset? asset;
        public TestNamedAsset? namedAsset;
        public bool sawTargetOnCreate;

        /// <summary>
        /// The attribute lets scene data set a private field; Secret makes the result readable.
        /// </summary>
        [SceneField]
        private int secret = -1;

        public int Secret => secret;

        protected internal override void OnCreate() => sawTargetOnCreate = target != null && crabTemplate != null;
    }

    public sealed class TestAsset : ISharedAsset
    {
    }

    public sealed class TestNamedAsset : ISharedAsset
    {
        public string label = "";
    }

    public sealed class TestSelfRef : Component
    {
        public GameObject? self;
    }

    /// <summary>
    /// First and Second each nest a TestTwin, so that short name alone cannot decide between them.
    /// </summary>
    public static class First
    {
        public sealed class TestTwin : Component
        {
        }
    }

    public static class Second
    {
        public sealed class TestTwin : Component
        {
        }
    }
}
