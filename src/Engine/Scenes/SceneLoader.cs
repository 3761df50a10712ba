/*
 * Turns scene and template JSON into objects in two passes. The build methods create objects and
 * components recursively and queue a FieldBlock for each component's fields; ApplyBlocks then
 * converts and sets the values, so a reference can point to an object that comes later in the
 * file. Placed templates go through BuildTemplateInstance and add to the caller's list, so an
 * entry point applies one list at its end. Converting a reference can itself load a template, and
 * the loader's cache and loading set carry that state. Error collects the problems.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;
using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine;

/// <summary>
/// Reads scenes and templates from JSON. An object is
/// <c>{ "name", "tag", "layer", "active", "position": [x,y,z], "angle", "scale", "components": [ { "type": "Name", "enabled": true, field: value… } ], "children": [ … ] }</c>;
/// <c>{ "template": "path/Name", "overrides": { "Child/Path": { "active": false, "Component": { field: value } } } }</c>
/// places a template (content/templates/path/Name.json, one object) with changes.
/// Field values: numbers, strings, booleans, enums by name, vectors as arrays, colours as "#rrggbb[aa]",
/// arrays, records as objects, references as "@Path/To/Object" (optionally "@Path:Component"), relative to the
/// file's own root ("@." is that root), templates as "template:Name", and assets by name.
/// Errors name the file, the object path and the field; the rest of the data still loads.
/// </summary>
public sealed class SceneLoader
{
    /// <summary>
    /// The fields of one component, waiting until the objects exist. Root is the object that
    /// references resolve from; when it is null, the first part of a path is matched against the
    /// scene's roots. ObjectPath is taken at queueing time and serves error messages.
    /// </summary>
    private sealed record FieldBlock(Component Target, JsonElement Json, string File, GameObject? Root, Scene? Scene, string ObjectPath);

    /// <summary>
    /// Finished templates by name. Callers share the one object, so a change to it would show in
    /// later copies.
    /// </summary>
    private readonly Dictionary<string, GameObject> _templates = new(StringComparer.Ordinal);
    /// <summary>
    /// Templates being loaded right now, for finding cycles. LoadTemplate adds the plain name and
    /// BuildTemplateInstance the name with '#' in front, because the first calls the second for the
    /// same template and must not trip over its own entry. '#' is not allowed in template names, so
    /// the two kinds cannot collide.
    /// </summary>
    private readonly HashSet<string> _loadingTemplates = new(StringComparer.Ordinal);

    /// <summary>Errors found so far (also written to the log).</summary>
    public List<string> Errors { get; } = new();

    /// <summary>Resolves asset fields (sprites, clips, fonts) by type and name; null when unknown.</summary>
    public static Func<Type, string, object?>? AssetResolver { get; set; }

    public static SceneLoader Shared { get; set; } = new();

    // ---- entry points ---------------------------------------------------------------------

    public void LoadSceneFile(Scene scene, string path)
    {
        // Set before reading, so the scene knows its path even when the file cannot be read.
        scene.sourcePath = path;
        JsonDocument doc;
        try { doc = ReadDocument(path); }
        catch (Exception e) { Error(path, "", "", $"cannot read the scene: {e.Message}"); return; }
        try
        {
            var blocks = new List<FieldBlock>();
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            {
                Error(path, "", "", "a scene file is an object with an \"objects\" array");
                return;
            }
            foreach (var o in objects.EnumerateArray())
            {
                // one object that cannot be built costs only itself
                try { BuildObject(o, path, scene, null, null, blocks); }
                catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException or OverflowException or InvalidCastException or IndexOutOfRangeException or KeyNotFoundException)
                {
                    Error(path, "", "", $"cannot build an object: {e.Message}");
                }
            }
            // Runs after the loop so that fields can refer to objects further down the file.
            // Blocks queued by the objects that were built are applied even when another object
            // failed.
            ApplyBlocks(blocks);
        }
        finally { Release(doc); }
    }

    /// <summary>
    /// Builds objects from a JSON array under <paramref name="parent"/> (generated content such as level
    /// layouts). References inside resolve relative to <paramref name="parent"/>'s object.
    /// </summary>
    public void BuildObjects(Scene scene, Transform parent, JsonElement objects, string file)
    {
        // The parent's object is passed as document root, so "@." names the parent here. There is
        // no catch per object as in LoadSceneFile: an exception from building goes to the caller
        // before any field is set.
        var blocks = new List<FieldBlock>();
        if (objects.ValueKind != JsonValueKind.Array) { Error(file, parent.gameObject.Path, "", "expected an array of objects"); return; }
        foreach (var o in objects.EnumerateArray()) BuildObject(o, file, scene, parent, parent.gameObject, blocks);
        ApplyBlocks(blocks);
    }

    /// <summary>Sets fields of a component from a JSON object, as scene data would (generated content).</summary>
    public void SetFields(Component target, JsonElement fields, string file, Scene? scene)
        => ApplyBlocks(new List<FieldBlock> { new(target, fields, file, null, scene, target.gameObject.Path) });

    /// <summary>A template as a detached object (shared: copy it, do not change it).</summary>
    public GameObject? LoadTemplate(string name)
    {
        // A cached object must also convert to true to be used; otherwise the template is built
        // again and replaces the entry.
        if (_templates.TryGetValue(name, out var cached) && cached) return cached;
        // The name is checked before a path is made from it and the file system is asked.
        if (!IsTemplateName(name)) { Error(name, "", "", $"'{name}' is not a template name"); return null; }
        var path = TemplatePath(name);
        if (!File.Exists(path)) { Error(path, "", "", $"there is no template '{name}'"); return null; }
        // A template whose field says "template:" with its own name comes back here while its
        // fields are being set. The name is then still in the set, so this reports the cycle and
        // does not recurse.
        if (!_loadingTemplates.Add(name)) { Error(path, "", "", $"template '{name}' contains itself"); return null; }
        try
        {
            var blocks = new List<FieldBlock>();
            // Without scene and parent the object stays detached and belongs to no scene.
            var go = BuildTemplateInstance(name, path, null, null, blocks);
            if (go == null) return null;
            ApplyBlocks(blocks);
            // Cached only after its fields are set, so a lookup during that step meets the loading
            // set and not a half-filled object.
            _templates[name] = go;
            return go;
        }
        finally { _loadingTemplates.Remove(name); }
    }

    /// <summary>
    /// Objects already handed out are left as they are; the next LoadTemplate builds a new one.
    /// </summary>
    public void ClearCache() => _templates.Clear();

    /// <summary>The largest scene or template file read.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    private static readonly JsonDocumentOptions s_readOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    // Reads a scene or template file: a regular file up to the cap, valid JSON whose every text decodes
    // (a lone surrogate escape would otherwise throw from deep inside building).
    private static JsonDocument ReadDocument(string path)
    {
        if (KeepParsedFiles) return KeptDocument(path);
        return ParseDocument(path);
    }

    /// <summary>
    /// Keeps every scene and template file parsed once read, for a process that builds the same scenes over and
    /// over (the level checker plays a level thousands of times). A file is read again when its length or write
    /// time changes. Documents handed out while this is on are shared: <see cref="Release"/> leaves them alone.
    /// Turning it off forgets them.
    /// </summary>
    public static bool KeepParsedFiles
    {
        get => s_keep;
        set
        {
            s_keep = value;
            // The documents are dropped without being disposed, so elements still held from them
            // stay readable.
            if (!value) lock (s_kept) s_kept.Clear();
        }
    }

    private static bool s_keep;

    /// <summary>
    /// Parsed files by path, with the write time and length they had when read. The dictionary is
    /// also the lock that guards it.
    /// </summary>
    private static readonly Dictionary<string, (DateTime written, long length, JsonDocument doc)> s_kept = new(StringComparer.Ordinal);

    private static JsonDocument KeptDocument(string path)
    {
        var info = new FileInfo(path);
        DateTime written = info.LastWriteTimeUtc;
        // FileInfo.Length throws for a missing file, so absence is recorded as -1.
        long length = info.Exists ? info.Length : -1;
        lock (s_kept)
        {
            if (s_kept.TryGetValue(path, out var k) && k.written == written && k.length == length) return k.doc;
        }
        // Parsing happens outside the lock, so lookups of other files need not wait for it. If two
        // threads parse the same path, the later store wins.
        var doc = ParseDocument(path);
        lock (s_kept) s_kept[path] = (written, length, doc);
        return doc;
    }

    /// <summary>
    /// Called in a finally by whoever read a document. A kept document is recognised by reference
    /// and left open, since later builds will read it again; any other is disposed, after which its
    /// elements can no longer be read unless they were cloned.
    /// </summary>
    private static void Release(JsonDocument doc)
    {
        lock (s_kept)
        {
            foreach (var k in s_kept.Values) if (ReferenceEquals(k.doc, doc)) return;
        }
        doc.Dispose();
    }

    private static JsonDocument ParseDocument(string path)
    {
        ReadOnlyMemory<byte> bytes = Storage.RegularFile.ReadAll(path, MaxFileBytes);
        // The JSON parser does not accept a UTF-8 byte order mark, so its three bytes are cut off
        // first.
        if (bytes.Span.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        var doc = JsonDocument.Parse(bytes, s_readOptions);
        try
        {
            // JsonDocument decodes texts only when they are asked for, so a bad escape would pass
            // Parse and throw at a later GetString. Decoding each text once here turns it into a
            // read error for the file. On failure the document is disposed, because the caller
            // never receives it.
            CheckTexts(doc.RootElement);
            return doc;
        }
        catch
        {
            doc.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Visits keys and values recursively. The depth stays small because the parser refuses nesting
    /// deeper than 64 by default.
    /// </summary>
    private static void CheckTexts(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                try { _ = e.GetString(); }
                catch (InvalidOperationException) { throw new FormatException("a text holds half a surrogate pair or bytes that are not UTF-8"); }
                break;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    try { _ = p.Name; }
                    catch (InvalidOperationException) { throw new FormatException("a key holds half a surrogate pair or bytes that are not UTF-8"); }
                    CheckTexts(p.Value);
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray()) CheckTexts(item);
                break;
        }
    }

    /// <summary>Template names are paths below the template folder: parts of letters, digits, '_', '-', '.' and spaces, none of them ".." or starting with a dot.</summary>
    public static bool IsTemplateName(string? name)
        => !string.IsNullOrEmpty(name) && name.Length <= 200
            && name.Split('/').All(part => part.Length > 0 && part[0] != '.' && part.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.' or ' '));

    /// <summary>
    /// Slashes in the name become folders: "props/Crate" gives props, then Crate.json, below the
    /// template folder. The name is not checked here; LoadTemplate and BuildTemplateInstance do
    /// that before opening the file.
    /// </summary>
    public static string TemplatePath(string name) => System.IO.Path.Combine(ContentPaths.Templates, name.Replace('/', System.IO.Path.DirectorySeparatorChar) + ".json");

    // ---- building ------------------------------------------------------------------------

    private GameObject? BuildObject(JsonElement o, string file, Scene? scene, Transform? parent, GameObject? docRoot, List<FieldBlock> blocks)
    {
        if (o.ValueKind != JsonValueKind.Object) { Error(file, parent?.gameObject.Path ?? "", "", "an object must be a JSON object"); return null; }
        GameObject go;
        // A placed template is built completely first, and this object's own keys are then applied
        // on top. With "template" and "position": [3, 2], the position is replaced and whatever is
        // not mentioned keeps the template's value.
        if (o.TryGetProperty("template", out var tpl))
        {
            var name = tpl.GetString() ?? "";
            var t = BuildTemplateInstance(name, TemplatePath(name), scene, parent, blocks);
            if (t == null) return null;
            go = t;
        }
        else
        {
            var name = o.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "GameObject";
            go = SceneBuilder.Object(scene, name, parent);
        }
        // Chooses where references inside this object start. A root handed down is kept; an object
        // without scene and parent is its own root; in a scene file it stays null, and paths then
        // begin at the scene's roots.
        var here = docRoot ?? (scene == null && parent == null ? go : null);
        ApplyObjectProperties(go, o, file, here, scene, blocks, isOverride: false);

        if (o.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) Error(file, go.Path, "children", "must be an array");
            else foreach (var c in children.EnumerateArray()) BuildObject(c, file, scene, go.transform, here, blocks);
        }
        // Comes after the children, so a path can name a child brought by the template as well as
        // one just added.
        if (o.TryGetProperty("overrides", out var overrides))
            ApplyOverrides(go, overrides, file, here, scene, blocks);
        return go;
    }

    private GameObject? BuildTemplateInstance(string name, string path, Scene? scene, Transform? parent, List<FieldBlock> blocks)
    {
        if (!IsTemplateName(name)) { Error(path, parent?.gameObject.Path ?? "", "", $"'{name}' is not a template name"); return null; }
        if (!File.Exists(path)) { Error(path, parent?.gameObject.Path ?? "", "", $"there is no template '{name}'"); return null; }
        JsonDocument doc;
        try { doc = ReadDocument(path); }
        catch (Exception e) { Error(path, parent?.gameObject.Path ?? "", "", $"cannot read template '{name}': {e.Message}"); return null; }
        try
        {
            // Catches templates that place each other: while A builds B, "#A" and "#B" are both in
            // the set, and a further A inside B is refused. The entry is removed when the instance
            // is done, so the same template can be placed many times side by side.
            if (!_loadingTemplates.Add("#" + name)) { Error(path, "", "", $"template '{name}' contains itself"); return null; }
            try
            {
                // A template's own references resolve inside the template: it is its own document root.
                // Its fields are set after the whole file is built: a copy outlives the document, a kept one lives on.
                var go = BuildObjectAsRoot(KeepParsedFiles ? doc.RootElement : doc.RootElement.Clone(), path, scene, parent, blocks);
                return go;
            }
            finally { _loadingTemplates.Remove("#" + name); }
        }
        finally { Release(doc); }
    }

    /// <summary>
    /// The counterpart of BuildObject for the top object of a template file. It passes itself down
    /// as document root, so references in the file stay inside this instance wherever it is placed.
    /// </summary>
    private GameObject? BuildObjectAsRoot(JsonElement o, string file, Scene? scene, Transform? parent, List<FieldBlock> blocks)
    {
        if (o.ValueKind != JsonValueKind.Object) { Error(file, "", "", "a template is one JSON object"); return null; }
        GameObject go;
        if (o.TryGetProperty("template", out var tpl))
        {
            var inner = tpl.GetString() ?? "";
            // A template can start from another one. The inner file's properties are applied and
            // its blocks queued first, so this file's values win where both set the same thing.
            var t = BuildTemplateInstance(inner, TemplatePath(inner), scene, parent, blocks);
            if (t == null) return null;
            go = t;
        }
        else
        {
            // Without a name the object is called after its file: Crate.json gives "Crate".
            var name = o.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : System.IO.Path.GetFileNameWithoutExtension(file);
            go = SceneBuilder.Object(scene, name, parent);
        }
        ApplyObjectProperties(go, o, file, go, scene, blocks, isOverride: false);
        if (o.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
            foreach (var c in children.EnumerateArray()) BuildObject(c, file, scene, go.transform, go, blocks);
        if (o.TryGetProperty("overrides", out var overrides))
            ApplyOverrides(go, overrides, file, go, scene, blocks);
        return go;
    }

    private static readonly HashSet<string> s_objectKeys = new(StringComparer.Ordinal)
    {
        "name", "tag", "layer", "active", "position", "angle", "scale", "components", "children", "template", "overrides", "comment",
    };

    private void ApplyObjectProperties(GameObject go, JsonElement o, string file, GameObject? docRoot, Scene? scene, List<FieldBlock> blocks, bool isOverride)
    {
        // Keys are applied in file order. A value refused with an error leaves the property as it
        // was, which for a placed template is the template's value.
        foreach (var p in o.EnumerateObject())
        {
            string key = p.Name;
            var v = p.Value;
            switch (key)
            {
                case "name": if (v.ValueKind == JsonValueKind.String) go.name = v.GetString()!; break;
                case "tag": if (v.ValueKind == JsonValueKind.String) go.tag = v.GetString()!; else Error(file, go.Path, key, "must be a string"); break;
                case "layer":
                    if (v.TryGetInt32(out int layer) && layer is >= 0 and < 32) go.layer = layer;
                    else Error(file, go.Path, key, "must be a whole number 0..31");
                    break;
                case "active":
                    if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) go.SetActiveRaw(v.GetBoolean());
                    else Error(file, go.Path, key, "must be true or false");
                    break;
                case "position":
                    // With two numbers z becomes 0, so [3, 2] also resets a z set by a template.
                    if (TryVector3(v, out var pos)) go.transform.localPosition = pos; else Error(file, go.Path, key, "must be [x, y] or [x, y, z]");
                    break;
                case "angle":
                    if (v.ValueKind == JsonValueKind.Number) go.transform.localAngle = v.GetSingle(); else Error(file, go.Path, key, "must be a number of degrees");
                    break;
                case "scale":
                    // A single number scales x and y and leaves z at 1. An array without z gets 1
                    // too, so 2 gives (2, 2, 1) and [2, 3] gives (2, 3, 1).
                    if (v.ValueKind == JsonValueKind.Number) { float s = v.GetSingle(); go.transform.localScale = new Vector3(s, s, 1); }
                    else if (TryVector3(v, out var sc, 1f)) go.transform.localScale = sc;
                    else Error(file, go.Path, key, "must be a number or [x, y(, z)]");
                    break;
                case "components":
                    if (v.ValueKind != JsonValueKind.Array) { Error(file, go.Path, key, "must be an array"); break; }
                    foreach (var c in v.EnumerateArray()) AddComponent(go, c, file, docRoot, scene, blocks);
                    break;
                // Not applied here: the building methods read children, template and overrides
                // themselves, and comment is only a note. They are listed so that they do not
                // reach the default case.
                case "children": case "template": case "overrides": case "comment": break;
                default:
                    // In an override any other key is taken as the name of a component to change.
                    // Elsewhere it is an error, so a misspelt key is noticed.
                    if (isOverride) ModifyComponent(go, key, v, file, docRoot, scene, blocks);
                    else Error(file, go.Path, key, $"unknown object key '{key}'");
                    break;
            }
        }
    }

    private void AddComponent(GameObject go, JsonElement c, string file, GameObject? docRoot, Scene? scene, List<FieldBlock> blocks)
    {
        if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
        {
            Error(file, go.Path, "components", "each component is an object with a \"type\"");
            return;
        }
        string typeName = typeEl.GetString()!;
        var type = ComponentTypes.Find(typeName);
        if (type == null)
        {
            // Find returns null both for unknown and for ambiguous names, so the reason is asked
            // for separately.
            Error(file, go.Path, typeName, ComponentTypes.IsAmbiguous(typeName) ? $"component name '{typeName}' is ambiguous: use the full name" : $"unknown component '{typeName}'");
            return;
        }
        if (type == typeof(Transform)) { Error(file, go.Path, typeName, "every object already has a transform"); return; }
        var comp = SceneBuilder.Add(go, type);
        // The enabled flag is set at once and not queued; ApplyBlocks skips the key later.
        if (c.TryGetProperty("enabled", out var en) && en.ValueKind is JsonValueKind.True or JsonValueKind.False) comp.SetEnabledRaw(en.GetBoolean());
        // The clone detaches the fields from the document, so the block stays readable after the
        // document is released.
        blocks.Add(new FieldBlock(comp, c.Clone(), file, docRoot, scene, go.Path));
    }

    private void ModifyComponent(GameObject go, string typeName, JsonElement fields, string file, GameObject? docRoot, Scene? scene, List<FieldBlock> blocks)
    {
        Component? target = null;
        // The first component whose short or full type name matches is changed. When an object has
        // two of the same type, the second cannot be reached this way.
        foreach (var c in go.components)
            if (c.GetType().Name == typeName || c.GetType().FullName == typeName) { target = c; break; }
        if (target == null) { Error(file, go.Path, typeName, $"no component '{typeName}' to change here"); return; }
        if (fields.ValueKind != JsonValueKind.Object) { Error(file, go.Path, typeName, "changes to a component are an object of fields"); return; }
        if (fields.TryGetProperty("enabled", out var en) && en.ValueKind is JsonValueKind.True or JsonValueKind.False) target.SetEnabledRaw(en.GetBoolean());
        // Queued behind the blocks the template added for the same component, so these values are
        // set last and win.
        blocks.Add(new FieldBlock(target, fields.Clone(), file, docRoot, scene, go.Path));
    }

    private void ApplyOverrides(GameObject instance, JsonElement overrides, string file, GameObject? docRoot, Scene? scene, List<FieldBlock> blocks)
    {
        if (overrides.ValueKind != JsonValueKind.Object) { Error(file, instance.Path, "overrides", "must be an object of paths"); return; }
        foreach (var p in overrides.EnumerateObject())
        {
            // "." or an empty key means the placed object itself; other keys are paths below it,
            // such as "Body/Lamp". A path that finds nothing is reported and the next override is
            // still applied.
            var t = p.Name is "." or "" ? instance.transform : instance.transform.Find(p.Name);
            if (t == null) { Error(file, instance.Path, p.Name, $"no child '{p.Name}' to override"); continue; }
            if (p.Value.ValueKind != JsonValueKind.Object) { Error(file, t.gameObject.Path, p.Name, "an override is an object"); continue; }
            ApplyObjectProperties(t.gameObject, p.Value, file, docRoot, scene, blocks, isOverride: true);
            // An override can also add children to the object it names. Their references resolve
            // from the placing file's root and not from inside the template.
            if (p.Value.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
                foreach (var c in children.EnumerateArray()) BuildObject(c, file, scene, t, docRoot, blocks);
        }
    }

    // ---- fields --------------------------------------------------------------------------

    private void ApplyBlocks(List<FieldBlock> blocks)
    {
        // List order matters: a later block for the same component overwrites the fields it shares
        // with an earlier one.
        foreach (var b in blocks)
        {
            var type = b.Target.GetType();
            foreach (var p in b.Json.EnumerateObject())
            {
                // These keys were used while building or are notes, and are not fields of the
                // component.
                if (p.Name is "type" or "enabled" or "comment") continue;
                var member = FindMember(type, p.Name);
                if (member == null) { Error(b.File, b.ObjectPath, p.Name, $"'{type.Name}' has no field '{p.Name}'"); continue; }
                var memberType = member is FieldInfo fi ? fi.FieldType : ((PropertyInfo)member).PropertyType;
                var ctx = new ValueContext(this, b.File, b.ObjectPath, $"{type.Name}.{p.Name}", b.Root, b.Scene);
                // The failure has already been reported, so the field keeps the value it has and
                // the next one is tried.
                if (!TryConvert(p.Value, memberType, ctx, out var value)) continue;
                // A property setter may throw. Reflection wraps that in an outer exception, so the
                // inner message is reported when there is one, and the remaining fields are still
                // set.
                try
                {
                    if (member is FieldInfo f) f.SetValue(b.Target, value);
                    else ((PropertyInfo)member).SetValue(b.Target, value);
                }
                catch (Exception e) { Error(b.File, b.ObjectPath, p.Name, e.InnerException?.Message ?? e.Message); }
            }
        }
    }

    /// <summary>
    /// Names must match exactly in case. A data field wins over a property of the same name, and a
    /// property counts only with a public setter and no index parameters.
    /// </summary>
    private static MemberInfo? FindMember(Type type, string name)
    {
        foreach (var f in ObjectCloner.DataFields(type)) if (f.Name == name) return f;
        var prop = type.GetProperty(name, BindingFlags.Instance | BindingFlags.Public);
        if (prop != null && prop.CanWrite && prop.SetMethod!.IsPublic && prop.GetIndexParameters().Length == 0) return prop;
        return null;
    }

    /// <summary>
    /// Carries what an error message and a reference lookup need. Field grows as conversion goes
    /// deeper, for example "Spawner.points[2].x".
    /// </summary>
    private sealed record ValueContext(SceneLoader Loader, string File, string ObjectPath, string Field, GameObject? Root, Scene? Scene);

    /// <summary>
    /// Converts one JSON value to the type of a field. True means value may be assigned, and it can
    /// be null; false means the error has been reported through Fail. Bad elements of arrays, lists
    /// and records are reported one by one, while the container itself still succeeds.
    /// </summary>
    private static bool TryConvert(JsonElement v, Type t, ValueContext ctx, out object? value)
    {
        value = null;
        var under = Nullable.GetUnderlyingType(t);
        // For a nullable type JSON null is a valid value. Anything else is converted as the
        // underlying type, which reflection accepts for the nullable field.
        if (under != null) { if (v.ValueKind == JsonValueKind.Null) return true; t = under; }
        try
        {
            if (t == typeof(string)) { if (v.ValueKind == JsonValueKind.Null) return true; if (v.ValueKind != JsonValueKind.String) return Fail(ctx, "must be a string"); value = v.GetString(); return true; }
            // The number must fit the type exactly: 3.5 or a value beyond the int range is refused
            // and not rounded.
            if (t == typeof(int)) { if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) { value = i; return true; } return Fail(ctx, "must be a whole number"); }
            if (t == typeof(long)) { if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long l)) { value = l; return true; } return Fail(ctx, "must be a whole number"); }
            if (t == typeof(float)) { if (v.ValueKind == JsonValueKind.Number) { value = v.GetSingle(); return true; } return Fail(ctx, "must be a number"); }
            if (t == typeof(double)) { if (v.ValueKind == JsonValueKind.Number) { value = v.GetDouble(); return true; } return Fail(ctx, "must be a number"); }
            if (t == typeof(bool)) { if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) { value = v.GetBoolean(); return true; } return Fail(ctx, "must be true or false"); }
            if (t.IsEnum)
            {
                // TryParse also accepts digits in a string, so IsDefined is needed to refuse
                // values the enum does not declare. Names are case-sensitive.
                if (v.ValueKind == JsonValueKind.String && Enum.TryParse(t, v.GetString(), false, out var e) && Enum.IsDefined(t, e!)) { value = e; return true; }
                // A plain number is taken without the IsDefined test, so combined flags can be
                // written, such as 3 for 1 and 2 together.
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n)) { value = Enum.ToObject(t, n); return true; }
                return Fail(ctx, $"must be one of {string.Join(", ", Enum.GetNames(t))}");
            }
            if (t == typeof(Vector2)) { if (TryVector3(v, out var v3)) { value = new Vector2(v3.X, v3.Y); return true; } return Fail(ctx, "must be [x, y]"); }
            if (t == typeof(Vector3)) { if (TryVector3(v, out var v3)) { value = v3; return true; } return Fail(ctx, "must be [x, y, z]"); }
            if (t == typeof(Color)) { if (TryColor(v, out var c)) { value = c; return true; } return Fail(ctx, "must be \"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a] in 0..1"); }
            // Tested before the record case at the end, since an engine object is found by
            // reference and not created from its fields.
            if (typeof(EngineObject).IsAssignableFrom(t)) return ResolveReference(v, t, ctx, out value);
            // Interface types other than the plain IList are also looked up by name, which lets a
            // field be declared by what the asset can do.
            if (typeof(IAsset).IsAssignableFrom(t) || (t.IsInterface && t != typeof(IList)))
            {
                if (v.ValueKind == JsonValueKind.Null) return true;
                if (v.ValueKind != JsonValueKind.String) return Fail(ctx, "an asset is given by its name");
                var name = v.GetString()!;
                // With no resolver set the result is null, and the name is reported like an
                // unknown one.
                value = AssetResolver?.Invoke(t, name);
                if (value == null) return Fail(ctx, $"no {t.Name} named '{name}'");
                return true;
            }
            if (t.IsArray)
            {
                // JSON null gives an empty array, so the component does not have to handle a null
                // one.
                if (v.ValueKind == JsonValueKind.Null) { value = Array.CreateInstance(t.GetElementType()!, 0); return true; }
                if (v.ValueKind != JsonValueKind.Array) return Fail(ctx, "must be an array");
                var et = t.GetElementType()!;
                var arr = Array.CreateInstance(et, v.GetArrayLength());
                int i = 0;
                foreach (var e in v.EnumerateArray())
                {
                    // A bad element keeps the type's default and the others keep their index: [1,
                    // "x", 3] for an int array gives 1, 0, 3 and an error at [1].
                    if (TryConvert(e, et, ctx with { Field = $"{ctx.Field}[{i}]" }, out var ev)) arr.SetValue(ev, i);
                    i++;
                }
                value = arr;
                return true;
            }
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            {
                var list = (IList)Activator.CreateInstance(t)!;
                if (v.ValueKind == JsonValueKind.Null) { value = list; return true; }
                if (v.ValueKind != JsonValueKind.Array) return Fail(ctx, "must be an array");
                var et = t.GetGenericArguments()[0];
                int i = 0;
                foreach (var e in v.EnumerateArray())
                {
                    // As with arrays, a bad element still takes up a place, filled with a default,
                    // so those after it do not shift.
                    if (TryConvert(e, et, ctx with { Field = $"{ctx.Field}[{i}]" }, out var ev)) list.Add(ev);
                    else list.Add(et.IsValueType ? Activator.CreateInstance(et) : null);
                    i++;
                }
                value = list;
                return true;
            }
            // Two cases are joined here: a type with a public parameterless constructor, or any
            // value type. The second is needed because GetConstructor finds nothing on a struct
            // that declares no such constructor, although CreateInstance can still make one.
            if (v.ValueKind == JsonValueKind.Object && (t.IsClass || (t.IsValueType && !t.IsPrimitive)) && t.GetConstructor(Type.EmptyTypes) is not null || (t.IsValueType && v.ValueKind == JsonValueKind.Object))
            {
                // Kept as object on purpose: a struct is boxed here, and SetValue must write into
                // this box for the fields to arrive.
                var record = Activator.CreateInstance(t)!;
                foreach (var p in v.EnumerateObject())
                {
                    // Only public instance fields count in records; properties do not. An unknown
                    // one is reported and the rest of the record is still filled.
                    var f = t.GetField(p.Name, BindingFlags.Instance | BindingFlags.Public);
                    if (f == null) { Fail(ctx with { Field = $"{ctx.Field}.{p.Name}" }, $"'{t.Name}' has no field '{p.Name}'"); continue; }
                    if (TryConvert(p.Value, f.FieldType, ctx with { Field = $"{ctx.Field}.{p.Name}" }, out var fv)) f.SetValue(record, fv);
                }
                value = record;
                return true;
            }
            return Fail(ctx, $"values of type {t.Name} cannot be written in scene data");
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            // The JSON getters throw when a value has the wrong kind or form; this turns that into
            // an error for the one field.
            return Fail(ctx, e.Message);
        }
    }

    private static bool ResolveReference(JsonElement v, Type t, ValueContext ctx, out object? value)
    {
        value = null;
        if (v.ValueKind == JsonValueKind.Null) return true;
        if (v.ValueKind != JsonValueKind.String) return Fail(ctx, "a reference is \"@Path\" or \"template:Name\"");
        var s = v.GetString()!;
        GameObject? go;
        string? componentName = null;
        if (s.StartsWith("template:", StringComparison.Ordinal))
        {
            // The field receives the shared cached template itself, not a copy.
            go = ctx.Loader.LoadTemplate(s["template:".Length..]);
            if (go == null) return Fail(ctx, $"no template '{s["template:".Length..]}'");
        }
        else if (s.StartsWith('@'))
        {
            var path = s[1..];
            int colon = path.LastIndexOf(':');
            if (colon >= 0) { componentName = path[(colon + 1)..]; path = path[..colon]; }
            go = FindByPath(path, ctx);
            if (go == null) return Fail(ctx, $"no object at '{path}'");
        }
        else return Fail(ctx, $"'{s}' is not a reference (write \"@Path\" or \"template:Name\")");

        // a field that takes any object gets the component when the reference names one ("@Path:Toggle")
        if (t == typeof(GameObject) || t == typeof(EngineObject) && componentName == null) { value = go; return true; }
        if (t == typeof(Transform)) { value = go.transform; return true; }
        Component? comp = null;
        foreach (var c in go.components)
        {
            // A component must fit the field's type and, if the reference names one, have that
            // short name. The first that does wins, so a field of a base type gets the first
            // component derived from it.
            if (!t.IsInstanceOfType(c)) continue;
            if (componentName != null && c.GetType().Name != componentName) continue;
            comp = c;
            break;
        }
        if (comp == null) return Fail(ctx, $"'{go.Path}' has no {componentName ?? t.Name}");
        value = comp;
        return true;
    }

    private static GameObject? FindByPath(string path, ValueContext ctx)
    {
        // With a root the search stays below it and does not go on to the scene when nothing is
        // found.
        if (ctx.Root != null)
        {
            if (path is "." or "") return ctx.Root;
            // "./Lamp" and "Lamp" mean the same child.
            if (path.StartsWith("./", StringComparison.Ordinal)) path = path[2..];
            return ctx.Root.transform.Find(path)?.gameObject;
        }
        if (ctx.Scene == null) return null;
        // Cut only at the first slash: "Yard/Gate/Lock" gives the root name "Yard" and the rest
        // "Gate/Lock", which Find follows.
        var parts = path.Split('/', 2);
        // Several roots may share a name. A bare name takes the first; a longer path goes on to
        // the next root of that name until one contains the rest.
        foreach (var r in ctx.Scene.roots)
        {
            if (r.name != parts[0]) continue;
            if (parts.Length == 1) return r;
            var t = r.transform.Find(parts[1]);
            if (t != null) return t.gameObject;
        }
        return null;
    }

    /// <summary>
    /// Returns false so that a converter can report and give up in one return statement.
    /// </summary>
    private static bool Fail(ValueContext ctx, string message)
    {
        ctx.Loader.Error(ctx.File, ctx.ObjectPath, ctx.Field, message);
        return false;
    }

    /// <summary>
    /// Reads [x, y], [x, y, z] or an object with x, y and z. An omitted z becomes defaultZ, which
    /// is 0 for positions and 1 for scales.
    /// </summary>
    internal static bool TryVector3(JsonElement v, out Vector3 result, float defaultZ = 0f)
    {
        result = default;
        if (v.ValueKind == JsonValueKind.Array)
        {
            var a = new float[3] { 0, 0, defaultZ };
            int i = 0;
            foreach (var e in v.EnumerateArray())
            {
                if (i >= 3 || e.ValueKind != JsonValueKind.Number) return false;
                a[i++] = e.GetSingle();
            }
            // One number alone is refused, as is a fourth or a non-number in the loop above.
            if (i < 2) return false;
            result = new Vector3(a[0], a[1], a[2]);
            return true;
        }
        if (v.ValueKind == JsonValueKind.Object)
        {
            // The object form is more lenient than the array: a member that is missing or not a
            // number takes its default, so an empty object is accepted.
            float Get(string k, float d) => v.TryGetProperty(k, out var e) && e.ValueKind == JsonValueKind.Number ? e.GetSingle() : d;
            result = new Vector3(Get("x", 0), Get("y", 0), Get("z", defaultZ));
            return true;
        }
        return false;
    }

    /// <summary>
    /// Reads hex text, with or without '#', or an array of three or four numbers where 1 is full
    /// strength.
    /// </summary>
    internal static bool TryColor(JsonElement v, out Color c)
    {
        c = Color.White;
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString()!.TrimStart('#');
            if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, null, out uint x)) return false;
            // Six digits carry no alpha, so they move up a byte and become opaque: ff8000 turns
            // into ff8000ff. The bytes are then read from the top as red, green, blue and alpha.
            if (s.Length == 6) x = (x << 8) | 0xFF;
            c = new Color((byte)(x >> 24), (byte)(x >> 16), (byte)(x >> 8), (byte)x);
            return true;
        }
        if (v.ValueKind == JsonValueKind.Array)
        {
            // Starts from ones, so a three-number colour is opaque.
            var a = new float[4] { 1, 1, 1, 1 };
            int i = 0;
            foreach (var e in v.EnumerateArray())
            {
                if (i >= 4 || e.ValueKind != JsonValueKind.Number) return false;
                a[i++] = e.GetSingle();
            }
            if (i < 3) return false;
            c = new Color(a[0], a[1], a[2], a[3]);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Builds one line from the parts that are known, such as "scene data: Yard.json: Door/Hinge
    /// [Rotor.speed]: must be a number", and puts it in both the list and the log. The list keeps
    /// growing over the loader's life, across scenes and templates.
    /// </summary>
    private void Error(string file, string objectPath, string field, string message)
    {
        var where = string.IsNullOrEmpty(objectPath) ? file : $"{file}: {objectPath}";
        if (!string.IsNullOrEmpty(field)) where += $" [{field}]";
        var line = $"scene data: {where}: {message}";
        Errors.Add(line);
        Log.Error(line);
    }
}
