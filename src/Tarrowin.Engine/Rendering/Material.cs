namespace Tarrowin.Engine.Rendering;

/// <summary>
/// A material: a shader name and named properties. The toon shader reads "_MainColor" and
/// "_HighlightColor". One material object may be shared by many renderers (all copies of a
/// pool template share theirs), so changing it changes every one of them.
/// </summary>
public sealed class Material
{
    public const string MainColorProperty = "_MainColor";
    public const string HighlightColorProperty = "_HighlightColor";
    public const string ToonShader = "Toon";

    private readonly Dictionary<string, Color> _colors = [];
    private readonly Dictionary<string, float> _floats = [];

    // The two colours every draw reads, kept beside the table so drawing needs no lookup.
    private Color _main = Color.White;
    private Color _highlight = Color.Clear;

    public Material(string name = "Material", string shader = ToonShader)
    {
        Name = name;
        Shader = shader;
        _colors[MainColorProperty] = Color.White;
        _colors[HighlightColorProperty] = Color.Clear;
    }

    public string Name { get; set; }
    public string Shader { get; set; }

    /// <summary>An optional texture asset key for the main map.</summary>
    public string? Texture { get; set; }

    /// <summary>The main colour's alpha from which a shape drawn with it hides what lies behind it.</summary>
    public const float OpaqueAlpha = 0.999f;

    private static int _opacityChanges;

    /// <summary>Bumped whenever any material's main colour turns opaque or stops being so (what a line of sight meets changes).</summary>
    public static int OpacityChanges => Volatile.Read(ref _opacityChanges);

    /// <summary>Bumped on every change, so renderers can cache derived state.</summary>
    public int Version { get; private set; }

    public Color MainColor { get => _main; set => SetColor(MainColorProperty, value); }
    public Color HighlightColor { get => _highlight; set => SetColor(HighlightColorProperty, value); }

    public bool HasProperty(string name) => _colors.ContainsKey(name) || _floats.ContainsKey(name);
    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.White;
    public void SetColor(string name, Color color)
    {
        _colors[name] = color;
        if (name == MainColorProperty && (_main.A >= OpaqueAlpha) != (color.A >= OpaqueAlpha)) Interlocked.Increment(ref _opacityChanges);
        if (name == MainColorProperty) _main = color;
        else if (name == HighlightColorProperty) _highlight = color;
        Version++;
    }
    public float GetFloat(string name) => _floats.TryGetValue(name, out var f) ? f : 0f;
    public void SetFloat(string name, float value) { _floats[name] = value; Version++; }

    /// <summary>A copy with the same shader and properties (a renderer's own instance).</summary>
    public Material Clone()
    {
        var m = new Material(Name + " (Instance)", Shader) { Texture = Texture };
        foreach (var (k, v) in _colors) m.SetColor(k, v);
        foreach (var (k, v) in _floats) m._floats[k] = v;
        return m;
    }

    public override string ToString() => $"{Name} ({Shader})";
}

/// <summary>Per-renderer property overrides that leave the shared material untouched.</summary>
public sealed class MaterialPropertyBlock
{
    private readonly Dictionary<string, Color> _colors = [];

    public bool IsEmpty => _colors.Count == 0;

    // Whether the block sets the main and highlight colours, and to what, for drawing without lookups.
    internal bool HasMain, HasHighlight;
    internal Color Main, Highlight;

    public void SetColor(string name, Color color)
    {
        _colors[name] = color;
        if (name == Material.MainColorProperty) { HasMain = true; Main = color; }
        else if (name == Material.HighlightColorProperty) { HasHighlight = true; Highlight = color; }
    }

    public bool TryGetColor(string name, out Color color) => _colors.TryGetValue(name, out color);

    public void Clear()
    {
        _colors.Clear();
        HasMain = HasHighlight = false;
    }

    public void CopyFrom(MaterialPropertyBlock other)
    {
        Clear();
        foreach (var (k, v) in other._colors) SetColor(k, v);
    }
}
