using System.Text;

namespace Keepwright.Engine.Storage;

/// <summary>A document that <see cref="FieldJson"/> cannot read (or an object it cannot write), naming the field.</summary>
public sealed class FieldJsonException : Exception
{
    // innermost segment first: filled while the failure unwinds through the nested readers
    private readonly List<string> _segments = new();
    private Type? _root;

    internal FieldJsonException(string problem, Exception? inner = null) : base(problem, inner)
    {
        Problem = problem;
    }

    /// <summary>What was wrong, without the field's name.</summary>
    public string Problem { get; }

    /// <summary>The type of the document's root object, once known.</summary>
    public Type? RootType => _root;

    /// <summary>The failing field as a path from the root, such as "Currencies[2].CurrentValue"; empty for the root itself.</summary>
    public string FieldPath
    {
        get
        {
            var sb = new StringBuilder();
            for (int i = _segments.Count - 1; i >= 0; i--)
            {
                var s = _segments[i];
                if (sb.Length > 0 && s[0] != '[') sb.Append('.');
                sb.Append(s);
            }
            return sb.ToString();
        }
    }

    public override string Message
    {
        get
        {
            var path = FieldPath;
            var root = _root == null ? null : FieldJson.TypeName(_root);
            if (path.Length == 0) return root == null ? Problem : $"{root}: {Problem}";
            return root == null ? $"field '{path}': {Problem}" : $"field '{path}' of {root}: {Problem}";
        }
    }

    internal void AddField(string name)
    {
        if (_root == null) _segments.Add(name);
    }

    internal void AddIndex(int index)
    {
        if (_root == null) _segments.Add($"[{index}]");
    }

    internal void SetRoot(Type type) => _root ??= type;
}
