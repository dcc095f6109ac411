using System.Numerics;
using System.Reflection;
using System.Text.Json;
using PetalSalon.Platform.Core;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Sound;
using PetalSalon.Platform.Toolkit;
using PetalSalon.Platform.Tweens;

namespace PetalSalon.Platform.Content;

/// <summary>
/// Reads a scene file (JSON) into a checked plan. A file lists objects with their name, tag,
/// active flag, transform, components and children; an entry {"include": FILE, "vars": {...}}
/// splices in the objects of a shared file, with "$var" strings replaced. Any fault names the
/// file and the object path, and nothing is built. A var may hold any JSON value: a property
/// whose whole value is "$var" takes it (a position, a flag, a number), and a string that is
/// "$var" takes a string var.
/// </summary>
public sealed class SceneFileReader
{
    private static readonly HashSet<string> ObjectKeys = ["name", "tag", "active", "position", "rotation", "scale", "components", "children", "include", "vars"];

    private readonly string _sceneFolder;
    private readonly ComponentRegistry _registry;
    private readonly SpriteLibrary _sprites;
    private readonly SoundLibrary _sounds;
    private readonly HashSet<Sprite> _named = new();

    public SceneFileReader(string sceneFolder, ComponentRegistry registry, SpriteLibrary sprites, SoundLibrary sounds)
    {
        _sceneFolder = sceneFolder;
        _registry = registry;
        _sprites = sprites;
        _sounds = sounds;
    }

    private sealed class PendingReference
    {
        public required string File;
        public required string ObjectPath;
        public required string Target;
        public required FieldPlan Field;
        public Type? ComponentType;
        public string? Handler;
    }

    public IScenePlan Read(string relativeFile)
    {
        var pending = new List<PendingReference>();
        _named.Clear();
        var roots = ReadObjects(relativeFile, null, new Dictionary<string, JsonElement>(), pending, [relativeFile]);
        var plan = new ScenePlan(roots, _named.ToArray());
        ResolveReferences(plan, pending);
        return plan;
    }

    private List<NodePlan> ReadObjects(string file, NodePlan? parent, Dictionary<string, JsonElement> vars, List<PendingReference> pending, HashSet<string> includeChain)
    {
        var path = FullPath(file);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (FileNotFoundException) { throw new ContentException(file, parent?.Path ?? "", "file not found"); }
        catch (DirectoryNotFoundException) { throw new ContentException(file, parent?.Path ?? "", "file not found"); }
        catch (JsonException e) { throw new ContentException(file, "", $"malformed JSON at line {e.LineNumber + 1}: {e.Message}"); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
                throw new ContentException(file, "", "expected an object with an \"objects\" array");
            return ReadList(objects, file, parent, vars, pending, includeChain);
        }
    }

    private List<NodePlan> ReadList(JsonElement array, string file, NodePlan? parent, Dictionary<string, JsonElement> vars, List<PendingReference> pending, HashSet<string> includeChain)
    {
        var nodes = new List<NodePlan>();
        foreach (var entry in array.EnumerateArray())
        {
            var where = parent?.Path ?? "";
            if (entry.ValueKind != JsonValueKind.Object) throw new ContentException(file, where, "an object entry must be a JSON object");
            if (entry.TryGetProperty("include", out var include))
            {
                // Checked here, so the fault names the file that has the include.
                if (include.ValueKind != JsonValueKind.String) throw new ContentException(file, where, "\"include\" must name a file");
                var shared = include.GetString()!;
                if (shared.Contains("..") || Path.IsPathRooted(shared) || !File.Exists(Path.Combine(_sceneFolder, shared)))
                    throw new ContentException(file, where, $"included file \"{shared}\" not found in the scenes folder");
                if (!includeChain.Add(shared)) throw new ContentException(file, where, $"\"{shared}\" includes itself");
                var innerVars = new Dictionary<string, JsonElement>(vars);
                if (entry.TryGetProperty("vars", out var v))
                {
                    if (v.ValueKind != JsonValueKind.Object) throw new ContentException(file, where, "\"vars\" must be an object");
                    try
                    {
                        foreach (var p in v.EnumerateObject()) innerVars[p.Name] = Resolve(p.Value, vars).Clone();
                    }
                    catch (KeyNotFoundException ex) { throw new ContentException(file, where, ex.Message); }
                }
                nodes.AddRange(ReadObjects(shared, parent, innerVars, pending, includeChain));
                includeChain.Remove(shared);
                continue;
            }
            nodes.Add(ReadNode(entry, file, parent, vars, pending, includeChain));
        }
        return nodes;
    }

    private NodePlan ReadNode(JsonElement e, string file, NodePlan? parent, Dictionary<string, JsonElement> vars, List<PendingReference> pending, HashSet<string> includeChain)
    {
        var parentPath = parent?.Path ?? "";
        string? name;
        try
        {
            name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? Substitute(n.GetString()!, vars) : null;
        }
        catch (KeyNotFoundException ex) { throw new ContentException(file, parentPath, ex.Message); }
        if (string.IsNullOrEmpty(name)) throw new ContentException(file, parentPath, "an object without a name");
        var node = new NodePlan { Name = name, Path = parent is null ? name : parent.Path + "/" + name };
        foreach (var p in e.EnumerateObject())
            if (!ObjectKeys.Contains(p.Name)) throw new ContentException(file, node.Path, $"unknown key \"{p.Name}\"");
        try
        {
            if (e.TryGetProperty("tag", out var tag)) node.Tag = Resolve(tag, vars).GetString() ?? "";
            if (e.TryGetProperty("active", out var active)) node.Active = Resolve(active, vars).GetBoolean();
            if (e.TryGetProperty("position", out var pos)) node.Position = ReadVector3(Resolve(pos, vars), 0);
            if (e.TryGetProperty("rotation", out var r))
            {
                var rot = Resolve(r, vars);
                node.Euler = rot.ValueKind == JsonValueKind.Number ? new Vector3(0, 0, rot.GetSingle()) : ReadVector3(rot, 0);
            }
            if (e.TryGetProperty("scale", out var sc))
            {
                var scale = Resolve(sc, vars);
                node.Scale = scale.ValueKind == JsonValueKind.Number ? new Vector3(scale.GetSingle(), scale.GetSingle(), 1) : ReadVector3(scale, 1);
            }
        }
        catch (KeyNotFoundException ex) { throw new ContentException(file, node.Path, ex.Message); }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException)
        {
            throw new ContentException(file, node.Path, $"bad transform value: {ex.Message}");
        }
        if (e.TryGetProperty("components", out var components))
        {
            if (components.ValueKind != JsonValueKind.Array) throw new ContentException(file, node.Path, "\"components\" must be an array");
            foreach (var c in components.EnumerateArray()) node.Components.Add(ReadComponent(c, file, node, vars, pending));
        }
        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw new ContentException(file, node.Path, "\"children\" must be an array");
            node.Children.AddRange(ReadList(children, file, node, vars, pending, includeChain));
        }
        return node;
    }

    private ComponentPlan ReadComponent(JsonElement e, string file, NodePlan node, Dictionary<string, JsonElement> vars, List<PendingReference> pending)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            throw new ContentException(file, node.Path, "a component needs a \"type\"");
        if (!_registry.TryGet(typeName.GetString()!, out var type, out var make))
            throw new ContentException(file, node.Path, $"unknown component \"{typeName.GetString()}\"");
        var plan = new ComponentPlan { Make = make, Type = type };
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name == "type") continue;
            var member = FindMember(type, p.Name)
                         ?? throw new ContentException(file, node.Path, $"{type.Name} has no field \"{p.Name}\"");
            var field = new FieldPlan { Member = member };
            var memberType = member is PropertyInfo pi ? pi.PropertyType : ((FieldInfo)member).FieldType;
            try
            {
                field.Value = Convert(Resolve(p.Value, vars), memberType, vars, file, node, field, pending);
            }
            catch (Exception ex) when (ex is InvalidOperationException or FormatException or KeyNotFoundException)
            {
                throw new ContentException(file, node.Path, $"{type.Name}.{p.Name}: {ex.Message}");
            }
            plan.Fields.Add(field);
        }
        return plan;
    }

    private static MemberInfo? FindMember(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        foreach (var ignoreCase in new[] { false, true })
        {
            var comparison = ignoreCase ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
            foreach (var p in type.GetProperties(flags))
                if (p.CanWrite && p.SetMethod!.IsPublic && string.Equals(p.Name, name, comparison)) return p;
            foreach (var f in type.GetFields(flags))
                if (!f.IsInitOnly && string.Equals(f.Name, name, comparison)) return f;
        }
        return null;
    }

    private object? Convert(JsonElement v, Type t, Dictionary<string, JsonElement> vars, string file, NodePlan node, FieldPlan field, List<PendingReference> pending)
    {
        if (v.ValueKind == JsonValueKind.Null) return null;
        if (t == typeof(float)) return v.GetSingle();
        if (t == typeof(int)) return v.GetInt32();
        if (t == typeof(bool)) return v.GetBoolean();
        if (t == typeof(string)) return Substitute(v.GetString()!, vars);
        if (t == typeof(Vector2)) return ReadVector2(v);
        if (t == typeof(Vector3)) return ReadVector3(v, 0);
        if (t == typeof(Colour)) return ReadColour(v);
        if (t == typeof(Sprite)) return ReadSprite(v);
        if (t == typeof(Sprite[])) return v.EnumerateArray().Select(ReadSprite).ToArray();
        if (t == typeof(SoundClip))
        {
            var name = v.GetString()!;
            return _sounds.TryGet(name, out var clip) ? clip : throw new FormatException($"no sound \"{name}\"");
        }
        if (t == typeof(EaseKind))
            return Ease.TryParse(v.GetString()!, out var ease) ? ease : throw new FormatException($"no ease \"{v.GetString()}\"");
        if (t.IsEnum)
            return Enum.TryParse(t, v.GetString(), true, out var e) ? e : throw new FormatException($"no {t.Name} \"{v.GetString()}\"");
        if (t == typeof(ButtonBinding))
        {
            pending.Add(new PendingReference
            {
                File = file, ObjectPath = node.Path, Field = field,
                Target = Substitute(v.GetProperty("target").GetString()!, vars),
                Handler = Substitute(v.GetProperty("handler").GetString()!, vars),
            });
            return null;
        }
        if (t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t))
        {
            pending.Add(new PendingReference
            {
                File = file, ObjectPath = node.Path, Field = field,
                Target = Substitute(v.GetString()!, vars),
                ComponentType = t == typeof(SceneObject) ? null : t,
            });
            return null;
        }
        throw new FormatException($"fields of type {t.Name} cannot be set from a file");
    }

    private Sprite ReadSprite(JsonElement v)
    {
        var name = v.GetString()!;
        if (!_sprites.TryGet(name, out var sprite)) throw new FormatException($"no sprite \"{name}\"");
        _named.Add(sprite);
        return sprite;
    }

    private static void ResolveReferences(ScenePlan plan, List<PendingReference> pending)
    {
        var byName = new Dictionary<string, List<NodePlan>>();
        var byPath = new Dictionary<string, NodePlan>();
        var repeatedPaths = new HashSet<string>();
        foreach (var root in plan.Roots) Index(root);
        foreach (var r in pending)
        {
            NodePlan? target = null;
            if (repeatedPaths.Contains(r.Target))
                throw new ContentException(r.File, r.ObjectPath, $"reference \"{r.Target}\" names more than one object");
            if (r.Target.Contains('/')) byPath.TryGetValue(r.Target, out target);
            else if (byName.TryGetValue(r.Target, out var list))
            {
                if (list.Count > 1) throw new ContentException(r.File, r.ObjectPath, $"reference \"{r.Target}\" names {list.Count} objects; give its path");
                target = list[0];
            }
            if (target is null) throw new ContentException(r.File, r.ObjectPath, $"dangling reference to \"{r.Target}\"");
            if (r.ComponentType is { } ct && !target.Components.Any(c => ct.IsAssignableFrom(c.Type)))
                throw new ContentException(r.File, r.ObjectPath, $"\"{r.Target}\" has no {ct.Name}");
            r.Field.Value = r.Handler is null ? new ObjectReference(target, r.ComponentType) : new BindingPlan(target, r.Handler);
        }

        void Index(NodePlan node)
        {
            if (!byName.TryGetValue(node.Name, out var list)) byName[node.Name] = list = new List<NodePlan>();
            list.Add(node);
            if (!byPath.TryAdd(node.Path, node)) repeatedPaths.Add(node.Path);
            foreach (var child in node.Children) Index(child);
        }
    }

    private string FullPath(string file)
    {
        if (file.Contains("..") || Path.IsPathRooted(file)) throw new ContentException(file, "", "scene files must stay inside the scenes folder");
        return Path.Combine(_sceneFolder, file);
    }

    private static string Substitute(string text, Dictionary<string, JsonElement> vars)
    {
        if (!IsVar(text)) return text;
        var value = Lookup(text, vars);
        return value.ValueKind == JsonValueKind.String ? value.GetString()! : throw new KeyNotFoundException($"{text} must be a string here");
    }

    /// <summary>A value that is a whole "$var" becomes the var's value, of whatever JSON kind.</summary>
    private static JsonElement Resolve(JsonElement v, Dictionary<string, JsonElement> vars) =>
        v.ValueKind == JsonValueKind.String && IsVar(v.GetString()!) ? Lookup(v.GetString()!, vars) : v;

    private static bool IsVar(string text) => text.Length >= 2 && text[0] == '$';

    private static JsonElement Lookup(string text, Dictionary<string, JsonElement> vars) =>
        vars.TryGetValue(text[1..], out var value) ? value : throw new KeyNotFoundException($"no value for {text}");

    private static Vector2 ReadVector2(JsonElement v)
    {
        var a = v.EnumerateArray().Select(x => x.GetSingle()).ToArray();
        return a.Length == 2 ? new Vector2(a[0], a[1]) : throw new FormatException("expected [x, y]");
    }

    private static Vector3 ReadVector3(JsonElement v, float defaultZ)
    {
        var a = v.EnumerateArray().Select(x => x.GetSingle()).ToArray();
        return a.Length switch
        {
            2 => new Vector3(a[0], a[1], defaultZ),
            3 => new Vector3(a[0], a[1], a[2]),
            _ => throw new FormatException("expected [x, y] or [x, y, z]"),
        };
    }

    private static Colour ReadColour(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.String)
            return Colour.TryParse(v.GetString()!, out var c) ? c : throw new FormatException($"bad colour \"{v.GetString()}\"");
        var a = v.EnumerateArray().Select(x => x.GetSingle()).ToArray();
        return a.Length switch
        {
            3 => new Colour(a[0], a[1], a[2], 1),
            4 => new Colour(a[0], a[1], a[2], a[3]),
            _ => throw new FormatException("expected \"#RRGGBB\" or [r, g, b, a]"),
        };
    }
}
