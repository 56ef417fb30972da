/*
 * Checks how transforms combine parent placement, convert between angles and rotations, find
 * children by path, and pass changes down the hierarchy. Tests build small object trees and read
 * the results straight after a change; no frame is ever stepped, so placement and activation must
 * be up to date at once. The host field is there only to give the objects a running engine.
 * Positions go through a distance check with a small tolerance, since rotation leaves rounding
 * errors.
 */
namespace Engine.Tests.Core;

public class TransformTests
{
    readonly HeadlessHost _host = new();

    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f)
    {
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void WorldPlacementComposesParentsAndSetParentCanKeepIt()
    {
        var parent = new GameObject("p");
        parent.transform.localPosition = new Vector3(100, 50, 0);
        parent.transform.localEulerAngles = new Vector3(0, 0, 90);
        parent.transform.localScale = new Vector3(2, 2, 1);
        var child = new GameObject("c", parent.transform);
        child.transform.localPosition = new Vector3(10, 0, 0);
        // Scale comes first, then rotation, then offset: (10, 0) becomes (20, 0), turns a quarter
        // to (0, 20), and lands at (100, 70).
        Near(new Vector3(100, 70, 0), child.transform.position);

        var other = new GameObject("o");
        other.transform.localPosition = new Vector3(-30, 0, 0);
        // Keeping the world placement means rewriting the local one: with the new parent at (-30,
        // 0), the local position becomes (130, 70), and the child takes on the old parent's 90
        // degrees and scale of 2.
        child.transform.SetParent(other.transform, worldPositionStays: true);
        Near(new Vector3(100, 70, 0), child.transform.position);
        Assert.Equal(90f, child.transform.eulerAngles.Z, 2);
        Near(new Vector3(2, 2, 1), child.transform.lossyScale);

        child.transform.SetParent(parent.transform, worldPositionStays: false);
        Near(new Vector3(130, 70, 0), child.transform.localPosition); // local kept, so it moves on screen
        // The kept (130, 70) doubles to (260, 140), turns to (-140, 260), and is then offset by
        // the parent's (100, 50).
        Near(new Vector3(100, 50, 0) + new Vector3(-140, 260, 0), child.transform.position);
    }

    [Theory]
    [InlineData(0, 0, 30)]
    [InlineData(0, 0, 270)]
    [InlineData(20, 0, 0)]
    [InlineData(10, 40, 60)]
    [InlineData(0, 180, 0)]
    public void EulerAnglesRoundTripThroughRotations(float x, float y, float z)
    {
        var t = new GameObject("e").transform;
        t.localEulerAngles = new Vector3(x, y, z);
        var q = t.localRotation;
        // Setting the rotation makes the angles read next depend on a quaternion and not just on
        // the angles assigned above.
        t.localRotation = q;
        var back = Transform.FromEuler(t.localEulerAngles);
        // Rotations are compared because different angle triples can mean the same one. A
        // quaternion and its negative are equal rotations too, hence Abs; 0.9999 allows about 1.6
        // degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f, $"{t.localEulerAngles} does not give back ({x}, {y}, {z})");
    }

    [Fact]
    public void AZRotationTurnsCounterClockwiseInTheScenePlane()
    {
        var t = new GameObject("r").transform;
        t.localEulerAngles = new Vector3(0, 0, 90);
        Near(new Vector3(0, 1, 0), t.TransformDirection(Vector3.UnitX));
    }

    [Fact]
    public void FindFollowsChildPathsAndMovingATransformBumpsItsVersion()
    {
        var root = new GameObject("root");
        var tablet = new GameObject("tablet", root.transform);
        var piece = new GameObject("piece", tablet.transform);
        Assert.Same(piece.transform, root.transform.Find("tablet/piece"));
        Assert.Null(root.transform.Find("tablet/none"));

        // The version is read on the grandchild while the root is moved, so the change has to show
        // two levels down. Only a difference is required, not a certain step.
        int v = piece.transform.Version;
        root.transform.position = new Vector3(1, 2, 3);
        Assert.NotEqual(v, piece.transform.Version);
        Near(new Vector3(1, 2, 3), piece.transform.position);
    }

    [Fact]
    public void ReparentingUnderAnInactiveParentDeactivatesInHierarchy()
    {
        var off = new GameObject("off");
        off.SetActive(false);
        var go = new GameObject("go");
        go.AddComponent<Probe>();
        // Cleared after AddComponent, so only callbacks caused by the reparenting remain. The
        // object's own active flag is never touched; the parent alone turns it off.
        Probe.Journal.Clear();
        go.transform.SetParent(off.transform);
        Assert.False(go.activeInHierarchy);
        Assert.Equal(new[] { "go.OnDisable" }, Probe.Journal);
    }
}
