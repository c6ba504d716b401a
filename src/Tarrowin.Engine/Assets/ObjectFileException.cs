namespace Tarrowin.Engine.Assets;

/// <summary>A scene, template or form file that cannot be built. Names the file, the object path and the field.</summary>
public sealed class ObjectFileException : Exception
{
    public ObjectFileException(string file, string objectPath, string? field, string reason, Exception? inner = null)
        : base(Format(file, objectPath, field, reason), inner)
    {
        File = file;
        ObjectPath = objectPath;
        Field = field;
        Reason = reason;
    }

    public string File { get; }
    public string ObjectPath { get; }
    public string? Field { get; }
    public string Reason { get; }

    private static string Format(string file, string objectPath, string? field, string reason)
    {
        var at = string.IsNullOrEmpty(objectPath) ? "" : $" object '{objectPath}'";
        var f = string.IsNullOrEmpty(field) ? "" : $" field '{field}'";
        return at.Length + f.Length == 0 ? $"{file}: {reason}" : $"{file}:{at}{f}: {reason}";
    }
}
