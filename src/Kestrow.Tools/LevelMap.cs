using System.Globalization;
using System.Numerics;
using Kestrow.Levels;
using ScottPlot;

namespace Kestrow.Tools;

/// <summary>
/// A top-down plan of a level: the walkable area, the ground and obstacles, the route with its
/// shooting points numbered, each point's enemies in the point's colour, barrels, props,
/// breakables, movable obstacles, spike walls and the player's spawn, with a scale bar.
/// The lane runs up the page: the map's up is the level's −Z, its right is +X.
/// </summary>
public sealed class LevelMap : IDisposable
{
    private readonly Plot _plot = new();

    private LevelMap(LevelFile level, string title)
    {
        _plot.Title(title);
        _plot.XLabel("x (m)");
        _plot.YLabel("−z (m)");
        _plot.Legend.Alignment = Alignment.UpperRight;
        _plot.Legend.FontSize = 11;

        foreach (var ground in level.Ground) AddShape(ground, LevelMapStyle.Ground, LevelMapStyle.GroundEdge);
        foreach (var area in level.WalkableArea) AddWalkable(area);
        foreach (var obstacle in level.Obstacles) AddShape(obstacle, LevelMapStyle.Obstacle, LevelMapStyle.ObstacleEdge);
        AddRoute(level);
        for (var i = 0; i < level.Route.Count; i++) AddPointObjects(level.Route[i], i);
        if (level.PlayerSpawn is { } spawn)
        {
            var marker = _plot.Add.Marker(ToMap(spawn.Position), MarkerShape.FilledDiamond, LevelMapStyle.MarkerSize * 1.6f, LevelMapStyle.Spawn);
            marker.MarkerLineColor = LevelMapStyle.MarkerEdge;
        }

        for (var i = 0; i < level.Route.Count; i++) AddPointLabel(level.Route[i], i);
        AddLegendEntries(level);
        // Frame the play: the walkable area and everything placed, not the whole ground slab.
        var (min, max) = PlayBounds(level);
        _plot.Axes.SetLimits(min.X - FrameMargin, max.X + FrameMargin, min.Y - FrameMargin, max.Y + FrameMargin);
        _plot.Axes.SquareUnits();
        var bar = _plot.Add.ScaleBar(ScaleBarMetres(level), 0);
        bar.XLabel = ScaleBarMetres(level).ToString(CultureInfo.InvariantCulture) + " m";
        bar.LineWidth = 3;
    }

    /// <summary>Lays out the map of <paramref name="level"/>; <see cref="Save"/> draws it.</summary>
    public static LevelMap Of(LevelFile level, string title)
    {
        ArgumentNullException.ThrowIfNull(level);
        return new LevelMap(level, title);
    }

    /// <summary>Where a level position is on the map's plane (x, −z).</summary>
    public static Coordinates ToMap(Vector3 position) => new(position.X, -position.Z);

    /// <summary>Draws the map to a PNG of the given size.</summary>
    public void Save(string path, int width, int height) => _plot.SavePng(path, width, height);

    /// <summary>The pixel of a level position on the last saved image.</summary>
    public (float X, float Y) PixelOf(Vector3 position)
    {
        var pixel = _plot.GetPixel(ToMap(position));
        return (pixel.X, pixel.Y);
    }

    public void Dispose() => _plot.Dispose();

    /// <summary>Metres of the level shown around its walkable area and objects.</summary>
    private const double FrameMargin = 4;

    private static (Coordinates Min, Coordinates Max) PlayBounds(LevelFile level)
    {
        double minX = double.MaxValue, minY = double.MaxValue, maxX = double.MinValue, maxY = double.MinValue;
        void Include(Coordinates c)
        {
            minX = Math.Min(minX, c.X);
            maxX = Math.Max(maxX, c.X);
            minY = Math.Min(minY, c.Y);
            maxY = Math.Max(maxY, c.Y);
        }

        foreach (var area in level.WalkableArea)
            foreach (var corner in area.Outline) Include(new Coordinates(corner.X, -corner.Y));
        if (level.PlayerSpawn is { } spawn) Include(ToMap(spawn.Position));
        foreach (var point in level.Route)
        {
            Include(ToMap(point.Position));
            foreach (var list in new[] { point.Enemies, point.Props, point.Barrels, point.Breakables, point.MovableObstacles, point.SpikeWalls })
                foreach (var placed in list) Include(ToMap(placed.Position));
        }

        if (minX > maxX) return (new Coordinates(-10, -10), new Coordinates(10, 10));
        return (new Coordinates(minX, minY), new Coordinates(maxX, maxY));
    }

    private static int ScaleBarMetres(LevelFile level)
    {
        // About a fifth of the level's length, rounded to a length one reads at a glance.
        var min = float.MaxValue;
        var max = float.MinValue;
        foreach (var area in level.WalkableArea)
        {
            foreach (var corner in area.Outline)
            {
                min = Math.Min(min, corner.Y);
                max = Math.Max(max, corner.Y);
            }
        }

        var length = max > min ? max - min : 20f;
        return length switch { < 15f => 2, < 40f => 5, < 90f => 10, _ => 20 };
    }

    private void AddShape(LevelShape shape, Color fill, Color edge)
    {
        if (shape.Shape == LevelShape.Kind.Cylinder)
        {
            var circle = _plot.Add.Circle(ToMap(shape.Position), shape.Radius);
            circle.FillColor = fill;
            circle.LineColor = edge;
            return;
        }

        var polygon = _plot.Add.Polygon(Footprint(shape));
        polygon.FillColor = fill;
        polygon.LineColor = edge;
    }

    /// <summary>The four corners of a box or ramp seen from above, turned by its yaw.</summary>
    private static Coordinates[] Footprint(LevelShape shape)
    {
        var hx = shape.Size.X / 2f;
        var hz = shape.Size.Z / 2f;
        var turn = LevelGeometry.Turn(shape.Yaw);
        var corners = new Coordinates[4];
        ReadOnlySpan<Vector2> local = [new(-hx, -hz), new(hx, -hz), new(hx, hz), new(-hx, hz)];
        for (var i = 0; i < 4; i++)
            corners[i] = ToMap(shape.Position + Vector3.Transform(new Vector3(local[i].X, 0f, local[i].Y), turn));
        return corners;
    }

    private void AddWalkable(WalkableArea area)
    {
        if (area.Outline.Count < 3) return;
        var corners = new Coordinates[area.Outline.Count];
        for (var i = 0; i < corners.Length; i++) corners[i] = new Coordinates(area.Outline[i].X, -area.Outline[i].Y);
        var polygon = _plot.Add.Polygon(corners);
        polygon.FillColor = LevelMapStyle.Walkable;
        polygon.LineColor = LevelMapStyle.WalkableEdge;
        polygon.LineWidth = 1.5f;
    }

    private void AddRoute(LevelFile level)
    {
        var stops = new List<Coordinates>(level.Route.Count + 1);
        if (level.PlayerSpawn is { } spawn) stops.Add(ToMap(spawn.Position));
        foreach (var point in level.Route) stops.Add(ToMap(point.Position));
        if (stops.Count < 2) return;
        var line = _plot.Add.ScatterLine(stops);
        line.Color = LevelMapStyle.Route;
        line.LineWidth = 2.5f;
        line.LinePattern = LinePattern.Dashed;
    }

    private void AddPointObjects(ShootingPointData point, int index)
    {
        var colour = LevelMapStyle.PointColour(index);
        Add(point.Enemies, MarkerShape.FilledCircle, LevelMapStyle.MarkerSize, colour);
        Add(point.Barrels, MarkerShape.FilledSquare, LevelMapStyle.MarkerSize, LevelMapStyle.Barrel);
        Add(point.Props, MarkerShape.FilledSquare, LevelMapStyle.MarkerSize, LevelMapStyle.Prop);
        Add(point.Breakables, MarkerShape.FilledTriangleUp, LevelMapStyle.MarkerSize, LevelMapStyle.Breakable);
        Add(point.MovableObstacles, MarkerShape.FilledTriangleDown, LevelMapStyle.MarkerSize, LevelMapStyle.Movable);
        Add(point.SpikeWalls, MarkerShape.Asterisk, LevelMapStyle.MarkerSize * 1.4f, LevelMapStyle.Spikes);
    }

    private void Add(List<PlacedObject> objects, MarkerShape shape, float size, Color colour)
    {
        if (objects.Count == 0) return;
        var at = new Coordinates[objects.Count];
        for (var i = 0; i < at.Length; i++) at[i] = ToMap(objects[i].Position);
        var markers = _plot.Add.Markers(at, shape, size, colour);
        markers.MarkerLineColor = LevelMapStyle.MarkerEdge;
        markers.MarkerLineWidth = shape == MarkerShape.Asterisk ? 2.5f : 1f;
        if (shape == MarkerShape.Asterisk) markers.MarkerLineColor = colour;
    }

    private void AddPointLabel(ShootingPointData point, int index)
    {
        var at = ToMap(point.Position);
        // A white disc on a slightly larger one in the stop's colour: the ring ties the number to its enemies.
        _plot.Add.Marker(at, MarkerShape.FilledCircle, LevelMapStyle.MarkerSize * 2.8f, LevelMapStyle.PointColour(index));
        _plot.Add.Marker(at, MarkerShape.FilledCircle, LevelMapStyle.MarkerSize * 2.1f, Colors.White);
        var label = _plot.Add.Text((index + 1).ToString(CultureInfo.InvariantCulture), at);
        label.LabelFontSize = 13;
        label.LabelBold = true;
        label.LabelFontColor = Colors.Black;
        label.LabelAlignment = Alignment.MiddleCenter;
    }

    private void AddLegendEntries(LevelFile level)
    {
        void Entry(string text, MarkerShape shape, Color colour) =>
            _plot.Legend.ManualItems.Add(new LegendItem { LabelText = text, MarkerShape = shape, MarkerFillColor = colour, MarkerLineColor = LevelMapStyle.MarkerEdge, MarkerSize = 9 });

        for (var i = 0; i < level.Route.Count; i++)
            Entry("enemies of stop " + (i + 1).ToString(CultureInfo.InvariantCulture), MarkerShape.FilledCircle, LevelMapStyle.PointColour(i));
        Entry("barrel", MarkerShape.FilledSquare, LevelMapStyle.Barrel);
        Entry("prop", MarkerShape.FilledSquare, LevelMapStyle.Prop);
        Entry("breakable", MarkerShape.FilledTriangleUp, LevelMapStyle.Breakable);
        Entry("movable obstacle", MarkerShape.FilledTriangleDown, LevelMapStyle.Movable);
        Entry("spike wall", MarkerShape.Asterisk, LevelMapStyle.Spikes);
        Entry("player spawn", MarkerShape.FilledDiamond, LevelMapStyle.Spawn);
    }
}
