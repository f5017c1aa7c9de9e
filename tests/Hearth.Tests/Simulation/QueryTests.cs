/*
 * Checks the physics queries: rays, sphere casts, overlaps and sphere checks, with their layer
 * masks, trigger options and distance limits. QueryTests works on small scenes whose answers
 * follow from the geometry, BroadPhaseTests compares the world's queries with a plain loop over
 * every collider, and EndlessQueryTests covers calls without a distance limit. No test here runs a
 * frame, so a query has to pick up new, moved, reshaped or disabled colliders by itself. Each test
 * opens an EngineHarness before it builds its colliders.
 */
using System.Numerics;
using Hearth.Simulation;
using Hearth.Testing;
using static Hearth.Tests.Simulation.PhysicsFixture;

namespace Hearth.Tests.Simulation;

public class QueryTests
{
    // A box whose top is at y = 2, a sphere at (10, 1, 0) r 1, a lying capsule along X at (0, 1, 10).
    private static void Scene()
    {
        Box(new Vector3(0, 1, 0), new Vector3(2, 2, 2), name: "box");
        Sphere(new Vector3(10, 1, 0), 1f, name: "sphere");
        Capsule(new Vector3(0, 1, 10), 0.5f, 4f, direction: 0, name: "capsule");
        Box(new Vector3(-10, 1, 0), new Vector3(2, 2, 2), trigger: true, name: "trigger");
        Box(new Vector3(20, 1, 0), new Vector3(2, 2, 2), layer: Layers.IgnoreRaycast, name: "ignored");
        Ground();
    }

    /// <summary>
    /// The second row lies just inside the box's corner at (1, -1). The capsule row at x = 1.5
    /// meets the last point of the straight core; further out the round cap would make the hit
    /// lower than 1.5.
    /// </summary>
    public static TheoryData<float, float, string, float> DownRays => new()
    {
        // x, z, expected collider, expected hit height
        { 0f, 0f, "box", 2f },
        { 0.9f, -0.9f, "box", 2f },
        { 10f, 0f, "sphere", 2f },
        { 1.5f, 10f, "capsule", 1.5f },
        { -10f, 0f, "ground", 0f },      // triggers are skipped by default
        { 20f, 0f, "ground", 0f },       // the Ignore Raycast layer is not in the default mask
        { 30f, 30f, "ground", 0f },
    };

    [Theory]
    [MemberData(nameof(DownRays))]
    public void DownwardRayHitsTheNearestSurface(float x, float z, string expected, float height)
    {
        using var h = new EngineHarness();
        Scene();
        Assert.True(Physics.Raycast(new Vector3(x, 60, z), -Vector3.UnitY, out var hit, 200f));
        Assert.Equal(expected, hit.Collider.GameObject.Name);
        Assert.Equal(height, hit.Point.Y, 3);
        // The ray starts at y = 60 and points straight down with unit length, so distance and hit
        // height must add up to 60.
        Assert.Equal(60 - height, hit.Distance, 3);
    }

    [Fact]
    public void TriggerOptionLayerMaskAndDistanceLimitDecideTheHit()
    {
        using var h = new EngineHarness();
        Scene();
        var down = -Vector3.UnitY;
        var above = new Vector3(-10, 60, 0);
        Assert.True(Physics.Raycast(above, down, out var hit, 200f, Physics.AllLayers, QueryTriggers.Collide));
        Assert.Equal("trigger", hit.Collider.GameObject.Name);

        // Changes what a query does when it is given no trigger option. The explicit Ignore
        // further down must still win over it.
        Physics.QueriesHitTriggers = true;
        Assert.True(Physics.Raycast(above, down, out hit, 200f));
        Assert.Equal("trigger", hit.Collider.GameObject.Name);
        Assert.True(Physics.Raycast(above, down, out hit, 200f, Physics.AllLayers, QueryTriggers.Ignore));
        Assert.Equal("ground", hit.Collider.GameObject.Name);
        // The setting is static, so it is turned back before the remaining queries.
        Physics.QueriesHitTriggers = false;

        // The same object that the default mask skips in DownRays is found once the mask names all
        // layers.
        Assert.True(Physics.Raycast(new Vector3(20, 60, 0), down, out hit, 200f, Physics.AllLayers));
        Assert.Equal("ignored", hit.Collider.GameObject.Name);
        // The box top is 58 m below the start, so a limit of 57 ends just short of it.
        Assert.False(Physics.Raycast(new Vector3(0, 60, 0), down, 57f));
        // Nothing in the scene is on layer 9, so even a ray long enough to reach the ground finds
        // nothing.
        Assert.False(Physics.Raycast(new Vector3(0, 60, 0), down, 200f, layerMask: 1 << 9));
    }

    [Fact]
    public void HorizontalRaysCrossCellsAndHitRotatedBoxesAndSkipCollidersTheyStartIn()
    {
        using var h = new EngineHarness();
        Box(new Vector3(40, 1, 0), new Vector3(2, 2, 2), name: "far", rotation: MathX.Euler(0, 45, 0));
        Box(new Vector3(0, 1, 0), new Vector3(2, 2, 2), name: "start");
        // The ray begins at the centre of "start", which must not count as a hit, and runs through
        // many cells before it reaches "far".
        Assert.True(Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, out var hit, 100f));
        Assert.Equal("far", hit.Collider.GameObject.Name);
        // Turned by 45 degrees, the box points an edge at the ray, so its nearest point is half a
        // diagonal, √2, from its centre.
        Assert.Equal(40 - MathF.Sqrt(2), hit.Point.X, 3);
        // Either face at that edge has a normal with X = -1/√2, so the check does not depend on
        // which one is reported.
        Assert.Equal(-1f, hit.Normal.X * MathF.Sqrt(2), 2);
        // The edge is about 38.6 m away, beyond the limit of 30.
        Assert.False(Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, 30f));
    }

    [Fact]
    public void RayAlongASlopeFindsTheTerrain()
    {
        using var h = new EngineHarness();
        Ground(slope: 0.5f);
        // Shoot level toward +X from x = -20 at height 5: the surface rises to 5 at x = 10.
        Assert.True(Physics.Raycast(new Vector3(-20, 5, 3), Vector3.UnitX, out var hit, 100f));
        Assert.Equal(10f, hit.Point.X, 2);
        // A plane rising 0.5 per metre has the normal (-0.5, 1, 0) / √1.25 ≈ (-0.45, 0.89, 0),
        // which leans back toward the ray.
        Assert.True(hit.Normal.Y > 0.8f && hit.Normal.X < 0);
    }

    [Fact]
    public void OverlapSphereReturnsExactlyTheTouchingColliders()
    {
        using var h = new EngineHarness();
        Scene();
        // Sorts the names so that the checks do not depend on the order in which the overlap
        // returns colliders.
        static string[] Names(Collider[] cs) => cs.Select(c => c.GameObject.Name).Order().ToArray();

        // The sphere's lowest point is 3.4 - 1.5 = 1.9, just below the box top at 2. At height 3.6
        // it would be 2.1, just clear.
        Assert.Equal(new[] { "box" }, Names(Physics.OverlapSphere(new Vector3(0, 3.4f, 0), 1.5f)));
        Assert.Empty(Physics.OverlapSphere(new Vector3(0, 3.6f, 0), 1.5f));
        // Corner case: near the box's corner the distance is to the corner, not to the faces.
        Assert.Empty(Physics.OverlapSphere(new Vector3(1.8f, 2.8f, 1.8f), 1.3f));
        // The capsule's core ends at x = 1.5, so the centre is about 0.81 from it, within the
        // joint radius of 1. From x = 2.6 the distance is about 1.10, which misses.
        Assert.Equal(new[] { "capsule" }, Names(Physics.OverlapSphere(new Vector3(2.3f, 0.9f, 10), 0.5f)));
        Assert.Empty(Physics.OverlapSphere(new Vector3(2.6f, 0.9f, 10), 0.5f));
        Assert.Equal(new[] { "ground", "trigger" }, Names(Physics.OverlapSphere(new Vector3(-10, 0.4f, 0), 0.5f, queryTriggers: QueryTriggers.Collide)));
        Assert.Equal(new[] { "ground" }, Names(Physics.OverlapSphere(new Vector3(-10, 1, 0), 1.5f)));
        // The box face at x = 1 and the sphere's near side at x = 9 are both 4 m away, and the
        // ground is 1 m below. The capsule is about 10 m off and stays out.
        Assert.Equal(new[] { "box", "ground", "sphere" }, Names(Physics.OverlapSphere(new Vector3(5, 1, 0), 5f)));
    }

    [Fact]
    public void CheckSphereIgnoresTriggersAndRespectsTheMask()
    {
        using var h = new EngineHarness();
        Box(new Vector3(0, 0, 0), new Vector3(4, 0.2f, 4), layer: 8, name: "floor");
        Box(new Vector3(10, 0, 0), new Vector3(4, 0.2f, 4), layer: 8, trigger: true, name: "water");
        // The floor's top is at 0.1. A probe of radius 0.15 at height 0.2 reaches down to 0.05 and
        // touches, while from 0.3 it reaches only 0.15.
        Assert.True(Physics.CheckSphere(new Vector3(0, 0.2f, 0), 0.15f, 1 << 8, QueryTriggers.Ignore));
        Assert.False(Physics.CheckSphere(new Vector3(0, 0.3f, 0), 0.15f, 1 << 8, QueryTriggers.Ignore));
        Assert.False(Physics.CheckSphere(new Vector3(0, 0.2f, 0), 0.15f, 1 << 9, QueryTriggers.Ignore));
        // The water has the same shape and layer as the floor, so only the trigger option decides
        // between this result and the next.
        Assert.False(Physics.CheckSphere(new Vector3(10, 0.2f, 0), 0.15f, 1 << 8, QueryTriggers.Ignore));
        Assert.True(Physics.CheckSphere(new Vector3(10, 0.2f, 0), 0.15f, 1 << 8, QueryTriggers.Collide));
    }

    [Fact]
    public void SphereCastStopsWhereTheSphereFirstTouches()
    {
        using var h = new EngineHarness();
        Box(new Vector3(10, 1, 0), new Vector3(2, 2, 2), name: "wall");
        Ground();
        Assert.True(Physics.SphereCast(new Vector3(0, 1, 0), 0.5f, Vector3.UnitX, out var hit, 50f));
        Assert.Equal("wall", hit.Collider.GameObject.Name);
        // Distance is how far the centre travels, not how far away the contact is: the wall's face
        // is at x = 9, and the sphere stops one radius before it.
        Assert.Equal(8.5f, hit.Distance, 2);
        Assert.Equal(9f, hit.Point.X, 2);
        Assert.True(Physics.SphereCast(new Vector3(0, 5, 20), 0.5f, -Vector3.UnitY, out hit, 50f));
        Assert.Equal("ground", hit.Collider.GameObject.Name);
        // The centre goes from y = 5 to y = 0.5. One decimal is enough here, a looser check than
        // the one against the wall.
        Assert.Equal(4.5f, hit.Distance, 1);
    }

    [Fact]
    public void MovedAndDisabledCollidersAreSeenByTheNextQuery()
    {
        using var h = new EngineHarness();
        var box = Box(new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        // Each change below is followed directly by a query, with no frame between, so a stale
        // position or enabled state would show at once.
        box.Transform.Position = new Vector3(100, 1, 100);
        Assert.False(Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20f));
        Assert.True(Physics.Raycast(new Vector3(100, 10, 100), -Vector3.UnitY, 20f));
        box.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.False(Physics.Raycast(new Vector3(100, 10, 100), -Vector3.UnitY, 20f));
        box.GetComponent<BoxCollider>()!.Enabled = true;
        box.SetActive(false);
        Assert.False(Physics.Raycast(new Vector3(100, 10, 100), -Vector3.UnitY, 20f));
        box.SetActive(true);
        Assert.True(Physics.Raycast(new Vector3(100, 10, 100), -Vector3.UnitY, 20f));

        // Shape edits, parent moves and terrain edits are seen too, though the collider's own transform is untouched.
        var ball = Sphere(new Vector3(0, 0, 50), 1f);
        // The ball's surface reaches z = 51 and the probe begins at 52.5. Growing the radius to 3
        // moves the surface to 53 and makes them touch.
        Assert.False(Physics.CheckSphere(new Vector3(0, 0, 53), 0.5f));
        ball.GetComponent<SphereCollider>()!.Radius = 3f;
        Assert.True(Physics.CheckSphere(new Vector3(0, 0, 53), 0.5f));
        var parent = new GameObject("parent");
        ball.Transform.SetParent(parent.Transform);
        // Parenting under an object at the origin leaves the ball where it was in the world, so
        // the answer must stay the same.
        Assert.True(Physics.CheckSphere(new Vector3(0, 0, 53), 0.5f));
        // The ball's centre moves to z = 20 with its parent, so its surface now ends at z = 23,
        // and the old place must be empty.
        parent.Transform.Position = new Vector3(0, 0, -30);
        Assert.False(Physics.CheckSphere(new Vector3(0, 0, 53), 0.5f));
        Assert.True(Physics.CheckSphere(new Vector3(0, 0, 23), 0.5f));
        var ground = Ground();
        Assert.True(Physics.Raycast(new Vector3(-40, 10, -40), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal(0f, hit.Point.Y, 3);
        var field = ground.GetComponent<HeightfieldCollider>()!.Field!;
        // Edits the samples of the field already in use, without assigning it to the collider
        // again; the next ray must still meet the new height.
        for (int z = 0; z < field.SamplesZ; z++)
            for (int x = 0; x < field.SamplesX; x++)
                field.SetHeight(x, z, 3f);
        Assert.True(Physics.Raycast(new Vector3(-40, 10, -40), -Vector3.UnitY, out hit, 20f));
        Assert.Equal(3f, hit.Point.Y, 3);
    }

    [Fact]
    public void NestedCollidersFollowEveryMoveOfTheirAncestorsWhateverReadsTheirPosesBetweenQueries()
    {
        // Physics refreshes only the colliders whose transforms moved; a move of an ancestor whose descendants are
        // already dirty reaches them without a new mark, and a read in between cleans them.
        using var h = new EngineHarness();
        var root = new GameObject("root");
        var middle = new GameObject("middle");
        middle.Transform.SetParent(root.Transform);
        var ball = Sphere(Vector3.Zero, 1f, name: "ball");
        ball.Transform.SetParent(middle.Transform);
        // Far from anything the moves can reach, it is never touched again and shows that
        // refreshing the moved colliders does not lose the others.
        Sphere(new Vector3(500, 0, 500), 1f, name: "still");
        // The fixed seed repeats the same sequence of moves and reads, so a failing step number
        // can be reproduced.
        var random = new Random(3);
        for (int step = 0; step < 300; step++)
        {
            switch (random.Next(4))
            {
                case 0: root.Transform.Position = new Vector3(random.Next(-50, 50), 0, random.Next(-50, 50)); break;
                case 1: middle.Transform.LocalPosition = new Vector3(random.Next(-20, 20), 0, random.Next(-20, 20)); break;
                case 2: _ = ball.Transform.Position; break;
                default: _ = middle.Transform.Position; break;
            }
            // Skips the query in about two steps out of three, so that several moves and reads can
            // pile up before physics looks at the poses again.
            if (random.Next(3) > 0) continue;
            var at = ball.Transform.Position;
            Assert.True(Physics.CheckSphere(at, 0.5f), $"step {step}: the ball is not found at {at}");
            // The probe and the ball reach 0.5 + 1 = 1.5 m together, so 3 m to the side must be
            // clear unless an old pose is still on file.
            Assert.False(Physics.CheckSphere(at + new Vector3(3, 0, 0), 0.5f), $"step {step}: the ball is still found beside {at}");
        }
        Assert.True(Physics.CheckSphere(new Vector3(500, 0, 500), 0.5f));
    }
}

public class BroadPhaseTests
{
    [Fact]
    public void GridWalkingRaysAndOverlapsAgreeWithTestingEveryCollider()
    {
        using var h = new Hearth.Testing.EngineHarness();
        // A fixed seed gives the same colliders and queries in each run. Adding or reordering
        // calls to it changes all that follow.
        var rng = new Random(9);
        var all = new List<Collider>();
        for (int i = 0; i < 300; i++)
        {
            var p = new Vector3((float)rng.NextDouble() * 200 - 100, (float)rng.NextDouble() * 10, (float)rng.NextDouble() * 200 - 100);
            // The same remainder picks layer and shape, so layer 0 holds the spheres, layer 1 the
            // boxes and layer 2 the capsules.
            var go = new GameObject("c" + i) { Layer = i % 3 };
            go.Transform.SetPositionAndRotation(p, MathX.Euler(rng.Next(360), rng.Next(360), 0));
            Collider c = (i % 3) switch
            {
                0 => go.AddComponent<SphereCollider>(),
                1 => go.AddComponent<BoxCollider>(),
                _ => go.AddComponent<CapsuleCollider>(),
            };
            if (c is SphereCollider s) s.Radius = 0.5f + (float)rng.NextDouble() * 3;
            if (c is BoxCollider b) b.Size = new Vector3(1 + (float)rng.NextDouble() * 12, 1 + (float)rng.NextDouble() * 4, 1 + (float)rng.NextDouble() * 3);
            if (c is CapsuleCollider k) { k.Radius = 0.3f + (float)rng.NextDouble(); k.Height = 1 + (float)rng.NextDouble() * 8; k.Direction = rng.Next(3); }
            all.Add(c);
        }
        for (int i = 0; i < 400; i++)
        {
            // Origins reach 30 m beyond the area where the colliders stand, so some rays start
            // outside it and have to enter.
            var o = new Vector3((float)rng.NextDouble() * 260 - 130, (float)rng.NextDouble() * 10, (float)rng.NextDouble() * 260 - 130);
            // The small Y part keeps the rays nearly level, so they cross many cells instead of
            // leaving the layer of colliders. Unit length makes the distances true metres.
            var d = Vector3.Normalize(new Vector3((float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 0.2f - 0.1f, (float)rng.NextDouble() * 2 - 1));
            // Every fourth ray uses a mask of layers 0 and 2, which leaves out the boxes and
            // checks that a masked nearer collider does not hide one behind it.
            int mask = i % 4 == 0 ? 0b101 : Physics.AllLayers;
            float bestT = float.PositiveInfinity;
            Collider? bestC = null;
            // The reference answer asks each collider directly and keeps the nearest hit, with no
            // grid involved.
            foreach (var c in all)
                if ((mask & (1 << c.GameObject.Layer)) != 0 && c.Raycast(o, d, out var one, 300f) && one.Distance < bestT)
                {
                    bestT = one.Distance;
                    bestC = c;
                }
            bool got = Physics.Raycast(o, d, out var hit, 300f, mask);
            // Both ways must agree on whether anything was hit before the hits themselves can be
            // compared.
            Assert.Equal(bestC is not null, got);
            if (got)
            {
                Assert.Same(bestC, hit.Collider);
                Assert.Equal(bestT, hit.Distance, 3);
            }

            float r = (float)rng.NextDouble() * 15;
            // A collider belongs to the result when its closest point is within the radius. No
            // layer filter is applied, so the default overlap mask has to include layers 0 to 2.
            var expected = all.Where(c => Vector3.Distance(c.ClosestPoint(o), o) <= r).Select(c => c.GameObject.Name).Order().ToArray();
            var found = Physics.OverlapSphere(o, r).Select(c => c.GameObject.Name).Order().ToArray();
            Assert.Equal(expected, found);
        }
    }
}

public class EndlessQueryTests
{
    [Fact]
    public void EndlessRaysAndSweepsOverASmallWorldStillFindTheFarCollider()
    {
        using var h = new Hearth.Testing.EngineHarness();
        PhysicsFixture.Box(new Vector3(0, 0, 0), Vector3.One, name: "near");
        PhysicsFixture.Box(new Vector3(300, 0, 300), Vector3.One, name: "far");
        var dir = Vector3.Normalize(new Vector3(1, 0, 1));
        // With no distance given the ray is unbounded. It starts about 707 m from the origin, far
        // outside both colliders, and must still report the nearer one.
        Assert.True(Physics.Raycast(new Vector3(-500, 0, -500), dir, out var hit));
        Assert.Equal("near", hit.Collider.GameObject.Name);
        // Starts past "near", so the search has to go on across the long empty stretch to "far".
        Assert.True(Physics.Raycast(new Vector3(10, 0, 10), dir, out hit));
        Assert.Equal("far", hit.Collider.GameObject.Name);
        // This direction, about (-0.71, 0, -0.21), passes x = 0 near z = 7 and misses both boxes.
        // An unbounded ray with nothing to hit must still end and return false.
        Assert.False(Physics.Raycast(new Vector3(10, 0, 10), -dir * 1 + new Vector3(0, 0, 0.5f)));
        Assert.True(Physics.SphereCast(new Vector3(10, 0, 10), 0.5f, dir, out hit));
        Assert.Equal("far", hit.Collider.GameObject.Name);
        // Both boxes lie on the diagonal x = z that the ray follows, so collecting all hits must
        // not stop at the first.
        Assert.Equal(2, Physics.RaycastAll(new Vector3(-500, 0, -500), dir).Length);
    }
}
