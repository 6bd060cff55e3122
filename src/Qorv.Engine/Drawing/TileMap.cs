using System.Numerics;
using Qorv.Engine.Rendering;

namespace Qorv.Engine.Drawing;

/// <summary>What one cell of a tile map shows.</summary>
public sealed class Tile(Sprite? sprite, string name = "")
{
    public string name { get; } = name;
    public Sprite? sprite { get; set; } = sprite;
    public Color32 color { get; set; } = Color32.White;
}

/// <summary>
/// A grid of tiles drawn on its object's transform: cell (x, y) covers the world rectangle from the grid
/// origin plus (x, y) times <see cref="cellSize"/> (scaled with the object), one cell up and right. Cells
/// are stored densely over the range ever set; only the cells inside the camera's view are submitted.
/// </summary>
public sealed class TileMap : Renderer2D
{
    private Tile?[] _cells = Array.Empty<Tile?>();
    private int _minX, _minY, _width, _height;
    private Vector2 _cellSize = Vector2.One;

    public Vector2 cellSize
    {
        get => _cellSize;
        set => _cellSize = Vector2.Max(new Vector2(1e-3f), value);
    }

    /// <summary>Cells drawn in the last frame.</summary>
    public int lastSubmitted { get; private set; }

    /// <summary>Cells holding a tile.</summary>
    public int tileCount { get; private set; }

    public void SetTile(int x, int y, Tile? tile)
    {
        if (tile is null)
        {
            if (!Inside(x, y)) return;
            ref var slot = ref _cells[Index(x, y)];
            if (slot is not null) tileCount--;
            slot = null;
            return;
        }
        Grow(x, y);
        ref var cell = ref _cells[Index(x, y)];
        if (cell is null) tileCount++;
        cell = tile;
    }

    public Tile? GetTile(int x, int y) => Inside(x, y) ? _cells[Index(x, y)] : null;

    public void ClearAllTiles()
    {
        Array.Clear(_cells);
        tileCount = 0;
    }

    /// <summary>Centre of a cell in the world.</summary>
    public Vector3 GetCellCenterWorld(int x, int y)
    {
        var step = Step();
        var o = transform.position;
        return new Vector3(o.X + (x + 0.5f) * step.X, o.Y + (y + 0.5f) * step.Y, o.Z);
    }

    /// <summary>The cell under a world point.</summary>
    public (int X, int Y) WorldToCell(Vector3 world)
    {
        var step = Step();
        var o = transform.position;
        return ((int)MathF.Floor((world.X - o.X) / step.X), (int)MathF.Floor((world.Y - o.Y) / step.Y));
    }

    internal override bool Draw(IRenderer renderer, in DrawContext context)
    {
        lastSubmitted = 0;
        if (tileCount == 0) return false;
        var step = Step();
        var origin = transform.position;
        var m = context.WorldToScreen;
        var v = context.View;
        // The view's world rectangle (the camera never rotates), then the cells it covers.
        var left = (v.X - m.M31) / m.M11;
        var right = (v.Right - m.M31) / m.M11;
        var top = (v.Y - m.M32) / m.M22;
        var bottom = (v.Bottom - m.M32) / m.M22;
        var x0 = Math.Max(_minX, (int)MathF.Floor((MathF.Min(left, right) - origin.X) / step.X));
        var x1 = Math.Min(_minX + _width - 1, (int)MathF.Floor((MathF.Max(left, right) - origin.X) / step.X));
        var y0 = Math.Max(_minY, (int)MathF.Floor((MathF.Min(top, bottom) - origin.Y) / step.Y));
        var y1 = Math.Min(_minY + _height - 1, (int)MathF.Floor((MathF.Max(top, bottom) - origin.Y) / step.Y));
        if (x0 > x1 || y0 > y1) return false;
        var w = step.X * context.UnitScale;
        var h = step.Y * context.UnitScale;
        var tint = Tint();
        var submitted = 0;
        for (var y = y0; y <= y1; y++)
        for (var x = x0; x <= x1; x++)
        {
            var tile = _cells[Index(x, y)];
            var sp = tile?.sprite;
            if (sp is null || !sp.texture.IsValid) continue;
            var corner = context.ToScreen(new Vector3(origin.X + x * step.X, origin.Y + (y + 1) * step.Y, 0));
            // A hair of overlap hides the seams filtering leaves between neighbours.
            renderer.DrawSprite(sp.texture, sp.rect, new RectF(corner.X - 0.25f, corner.Y - 0.25f, w + 0.5f, h + 0.5f),
                Vector2.Zero, 0f, Multiply(tint, tile!.color));
            submitted++;
        }
        lastSubmitted = submitted;
        return submitted > 0;
    }

    private Vector2 Step()
    {
        var s = transform.lossyScale;
        return new Vector2(_cellSize.X * MathF.Abs(s.X), _cellSize.Y * MathF.Abs(s.Y));
    }

    private bool Inside(int x, int y) => x >= _minX && y >= _minY && x < _minX + _width && y < _minY + _height;

    private int Index(int x, int y) => (y - _minY) * _width + (x - _minX);

    private void Grow(int x, int y)
    {
        if (Inside(x, y)) return;
        if (_width == 0)
        {
            _minX = x;
            _minY = y;
            _width = _height = 1;
            _cells = new Tile?[1];
            return;
        }
        var minX = Math.Min(_minX, x);
        var minY = Math.Min(_minY, y);
        var maxX = Math.Max(_minX + _width - 1, x);
        var maxY = Math.Max(_minY + _height - 1, y);
        var width = maxX - minX + 1;
        var height = maxY - minY + 1;
        var cells = new Tile?[width * height];
        for (var row = 0; row < _height; row++)
            Array.Copy(_cells, row * _width, cells, (row + _minY - minY) * width + (_minX - minX), _width);
        _cells = cells;
        _minX = minX;
        _minY = minY;
        _width = width;
        _height = height;
    }
}
