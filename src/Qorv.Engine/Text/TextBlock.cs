using System.Numerics;
using Qorv.Engine.Rendering;

namespace Qorv.Engine.Text;

/// <summary>
/// A label's text: keeps its layout and only asks the engine again when the text, the style, the box,
/// the language or the atlas changed. Drawing a static label is a loop over its quads.
/// </summary>
public sealed class TextBlock
{
    private readonly TextEngine _engine;
    private string _text = string.Empty;
    private TextStyle _style;
    private Vector2 _box;
    private TextLayout? _layout;
    private int _version = -1;

    public TextBlock(TextEngine engine, TextStyle style, Vector2 box, string text = "")
    {
        _engine = engine;
        _style = style;
        _box = box;
        _text = text;
    }

    public string Text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (ReferenceEquals(value, _text) || value == _text) return;
            _text = value;
            _layout = null;
        }
    }

    public TextStyle Style
    {
        get => _style;
        set
        {
            if (value == _style) return;
            _style = value;
            _layout = null;
        }
    }

    public Vector2 BoxSize
    {
        get => _box;
        set
        {
            if (value == _box) return;
            _box = value;
            _layout = null;
        }
    }

    /// <summary>The current layout, laid out again only when something it depends on changed.</summary>
    public TextLayout Layout
    {
        get
        {
            if (_layout is null || _version != _engine.Version || _layout.Generation != _engine.Atlas.Generation)
            {
                _layout = _engine.Layout(_text, _style, _box);
                _version = _engine.Version;
            }
            return _layout;
        }
    }

    public void Draw(IRenderer renderer, Vector2 position, Color32 tint) => Layout.Draw(renderer, position, tint);
    public void Draw(IRenderer renderer, Vector2 position) => Layout.Draw(renderer, position, Color32.White);
}
