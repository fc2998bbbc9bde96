using System.Numerics;
using Ludo.Engine.Core;

namespace Ludo.Engine.Graphics;

/// <summary>
/// A 2-D drawing surface for procedural art. Coordinates are pixels from the top-left corner, y down, angles in
/// degrees clockwise from the x axis. The desktop backend implements it with Skia; sprites paint on it once and are
/// cached as textures.
/// </summary>
public interface ICanvas
{
    int Width { get; }
    int Height { get; }

    void Clear(Color color);

    void FillRect(float x, float y, float width, float height, Color color);
    void FillRoundedRect(float x, float y, float width, float height, float radius, Color color);
    void StrokeRoundedRect(float x, float y, float width, float height, float radius, float thickness, Color color);

    /// <summary>Fills a rectangle with a vertical gradient from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    void FillRoundedRectGradient(float x, float y, float width, float height, float radius, Color top, Color bottom);

    void FillCircle(float cx, float cy, float radius, Color color);
    void StrokeCircle(float cx, float cy, float radius, float thickness, Color color);

    /// <summary>Fills a circle with a radial gradient from <paramref name="inner"/> at the centre to <paramref name="outer"/> at the rim.</summary>
    void FillCircleGradient(float cx, float cy, float radius, Color inner, Color outer);

    void FillEllipse(float cx, float cy, float rx, float ry, Color color);

    /// <summary>Fills a pie slice (a sector of a circle).</summary>
    void FillPie(float cx, float cy, float radius, float startDegrees, float sweepDegrees, Color color);

    /// <summary>Strokes an arc of a circle.</summary>
    void StrokeArc(float cx, float cy, float radius, float startDegrees, float sweepDegrees, float thickness, Color color);

    void FillPolygon(ReadOnlySpan<Vector2> points, Color color);
    void StrokePolyline(ReadOnlySpan<Vector2> points, float thickness, Color color, bool closed = false);
    void DrawLine(Vector2 from, Vector2 to, float thickness, Color color);

    /// <summary>Draws one line of text with its baseline centred around (<paramref name="cx"/>, <paramref name="cy"/>).</summary>
    void DrawTextCentered(string text, float cx, float cy, float size, Color color, bool bold = false);

    /// <summary>Draws another sprite into the rectangle given.</summary>
    void DrawSprite(Sprite sprite, float x, float y, float width, float height);

    void Save();
    void Restore();
    void Translate(float dx, float dy);
    void Rotate(float degrees);
    void Scale(float sx, float sy);
}
