/*
 * Tests the Spline component, which ties a curve to a scene object and answers in world space
 * whether its points are kept in world or local space. Make places an object and adds a Spline to
 * it; tests then move the object or edit points and check what the queries return. Calls that read
 * or write points use world space unless another space is passed. A local spline must therefore
 * convert in both directions, and must notice its object moving although no point was edited.
 */
using Tessarine.Engine;

namespace Tessarine.Engine.Tests.Splines;

public class SplineTests
{
    private readonly Scene scene = new(1);

    private Spline Make(string name, Vector3 at, SplineSpace space = SplineSpace.World)
    {
        var go = scene.CreateObject(name);
        go.Transform.Position = at;
        var s = go.AddComponent<Spline>();
        // Set while the spline is still empty, so there are no points to convert from one space to
        // the other.
        s.Space = space;
        return s;
    }

    [Fact]
    public void With_no_points_it_is_its_object_and_with_one_it_is_that_point()
    {
        var s = Make("path", new Vector3(3, 1, -2));
        // A quarter turn about Y takes +Z to +X, which is why the direction is expected along +X.
        s.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var e = s.Evaluate(0.7);
        Assert.Equal(new Vector3(3, 1, -2), e.Position);
        Assert.Equal(new Vector3(3, 1, -2), s.EvaluatePosition(0.2));
        Assert.True(Vector3.Distance(Vector3.UnitX, e.Direction) < 1e-5f, $"faces the object's forward, got {e.Direction}");
        Assert.Equal(0.0, s.Length);
        Assert.Equal(0.0, s.Project(Vector3.One));

        s.AddPoint(new SplinePoint(new Vector3(7, 0, 7)));
        Assert.Equal(new Vector3(7, 0, 7), s.ProjectSample(Vector3.Zero).Position);
        Assert.Equal(new Vector3(7, 0, 7), s.Evaluate(1).Position);
        // A single point has no length to travel, so the given fraction comes back unchanged.
        Assert.Equal(0.5, s.Travel(0.5, 3f));
    }

    [Fact]
    public void A_local_spline_moves_with_its_object()
    {
        var piece = Make("piece", Vector3.Zero, SplineSpace.Local);
        piece.SetPoints([new SplinePoint(new Vector3(0, 0.2f, 1)), new SplinePoint(new Vector3(0, 0.2f, -1))], SplineSpace.Local);
        int v0 = piece.Version;

        // A half turn about Y negates x and z, so the local point at z = 1 goes to -1 and, with
        // the object at z = 6, ends at world z = 5. The other end lands at 7, and the curve now
        // runs along +Z.
        piece.Transform.Position = new Vector3(4, 0, 6);
        piece.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

        Assert.NotEqual(v0, piece.Version);
        Assert.True(Vector3.Distance(new Vector3(4, 0.2f, 5), piece.GetPoint(0).Position) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(4, 0.2f, 5), piece.EvaluatePosition(0)) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.UnitZ, piece.EvaluateDirection(0.5)) < 1e-5f);
        Assert.Equal(new Vector3(0, 0.2f, 1), piece.GetPoint(0, SplineSpace.Local).Position);
        // World z = 4 lies before the start at 5, and z = 8 beyond the end at 7, so both
        // projections are held at the ends.
        Assert.Equal(0.0, piece.Project(new Vector3(4, 0, 4)));
        Assert.Equal(1.0, piece.Project(new Vector3(4, 0, 8)));

        // a world point written into a local spline lands where it was asked to
        piece.SetPoint(1, new SplinePoint(new Vector3(4, 0.2f, 9)));
        // Undoing the move takes world z = 9 to 3, and undoing the half turn makes it -3. The
        // curve then runs from local z = 1 to -3, a length of 4.
        Assert.True(Vector3.Distance(new Vector3(0, 0.2f, -3), piece.GetPoint(1, SplineSpace.Local).Position) < 1e-5f);
        Assert.Equal(4.0, piece.Length, 5);
    }

    [Fact]
    public void Switching_space_keeps_the_curve_in_place()
    {
        var s = Make("path", new Vector3(10, 0, 0));
        // The scale matters as well as the offset: stored points must be halved when they become
        // local, or the curve would double in size.
        s.Transform.LocalScale = new Vector3(2, 2, 2);
        s.SetPoints(Routes.Column(2));
        var before = s.GetPoints();
        double length = s.Length;

        s.Space = SplineSpace.Local;

        var after = s.GetPoints();
        for (int i = 0; i < before.Length; i++) Assert.True(Vector3.Distance(before[i].Position, after[i].Position) < 1e-4f);
        Assert.Equal(length, s.Length, 4);
        // Shows that the stored figures really were converted: world x less the object's 10 equals
        // twice the local x.
        Assert.Equal(before[1].Position.X - 10f, s.GetPoint(1, SplineSpace.Local).Position.X * 2f, 4);
    }

    [Fact]
    public void Edits_raise_on_changed_and_moves_of_a_local_spline_only_bump_the_version()
    {
        var s = Make("piece", Vector3.Zero, SplineSpace.Local);
        int heard = 0;
        s.OnChanged += () => heard++;
        s.AddPoint(new SplinePoint(Vector3.Zero));
        s.InsertPoint(0, new SplinePoint(Vector3.UnitZ));
        // Writes back the points just read, which is no change, so only the add and the insert are
        // heard.
        s.SetPoints(s.GetPoints());
        Assert.Equal(2, heard);

        int v = s.Version;
        s.Transform.Position = Vector3.One;
        // Nothing was edited, so the move is noticed when Version is read. Reading it again
        // without another move must not raise it further.
        Assert.Equal(v + 1, s.Version);
        Assert.Equal(v + 1, s.Version);
        Assert.Equal(2, heard);
    }

    [Fact]
    public void An_instantiated_spline_has_its_own_points()
    {
        var template = scene.CreateTemplate("Slide");
        var segment = template.AddComponent<Spline>();
        segment.Space = SplineSpace.Local;
        segment.SetPoints(Routes.Column(1), SplineSpace.Local);

        var a = scene.Instantiate(template).GetComponent<Spline>()!;
        var b = scene.Instantiate(template).GetComponent<Spline>()!;
        b.Transform.Position = new Vector3(2, 0, 0);
        // The first clone is edited and the second is moved. The template keeps its first point,
        // and the second clone shows that same point shifted by its own 2 units, so no points are
        // shared.
        a.SetPoint(0, new SplinePoint(new Vector3(9, 9, 9)));

        Assert.Equal(Routes.Column(1)[0].Position, segment.GetPoint(0).Position);
        Assert.Equal(Routes.Column(1)[0].Position + new Vector3(2, 0, 0), b.GetPoint(0).Position);
        Assert.Equal(new Vector3(9, 9, 9), a.GetPoint(0).Position);
        Assert.Equal(SplineSpace.Local, b.Space);
    }

    [Theory]
    [InlineData(SplineSpace.World)]
    [InlineData(SplineSpace.Local)]
    public void Riding_queries_allocate_nothing(SplineSpace space)
    {
        // The object is away from the origin, so the local case has a real conversion to do in
        // every query.
        var s = Make("path", new Vector3(1, 0, 1), space);
        s.SetPoints(Routes.Column(20));
        var probe = s.EvaluatePosition(0.5);
        // Queries run once beforehand, so that any one-time setup is not counted.
        double sink = s.Project(probe) + s.Evaluate(0.1).Percent + s.Travel(0, 1f) + s.Version;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            double t = i / 1000.0;
            var e = s.Evaluate(t);
            sink += e.Position.Y + s.EvaluateDirection(t).Z + s.EvaluatePosition(t).X;
            // Looks a short step ahead and projects back onto the curve, the pattern a rider
            // repeats every frame.
            var ahead = s.ProjectSample(e.Position + e.Direction * 0.05f);
            sink += ahead.Percent + s.Project(probe) + s.Travel(t, 0.1f) + s.CalculateLength(t, 1) + s.Version;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(double.IsFinite(sink));
    }
}
