namespace Brisvane.Modules;

/// <summary>
/// The fields one JSON object of a level file may have, in the order they are checked and listed.
/// Any other field is a problem, and so is a field given twice.
/// </summary>
public sealed class ObjectRule
{
    private readonly FieldRule[] fields;

    /// <param name="shape">How the object looks, for "must be an object { \"x\": ..., \"y\": ... }"; made from the required fields when null.</param>
    /// <param name="fields">The fields, each once.</param>
    public ObjectRule(string? shape, params FieldRule[] fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        for (int i = 0; i < fields.Length; i++)
            for (int j = 0; j < i; j++)
                if (fields[j].Name == fields[i].Name) throw new ArgumentException($"The field {fields[i].Name} is given twice.", nameof(fields));
        this.fields = fields;
        Shape = shape ?? "{ " + string.Join(", ", (fields.Any(f => f.Required) ? fields.Where(f => f.Required) : fields).Select(f => $"\"{f.Name}\": ...")) + " }";
    }

    public ObjectRule(params FieldRule[] fields) : this(null, fields) { }

    public IReadOnlyList<FieldRule> Fields => fields;

    /// <summary>How the object looks, told when something else stands in its place.</summary>
    public string Shape { get; }

    /// <summary>The field names, as a problem lists them: "x, y, width".</summary>
    internal string FieldList => string.Join(", ", fields.Select(f => f.Name));

    internal FieldRule? Find(string name)
    {
        foreach (var f in fields)
            if (f.Name == name) return f;
        return null;
    }
}
