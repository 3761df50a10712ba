using System.Collections;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine;

/// <summary>
/// A JSON snapshot of the running game for tests and scripted runs: the active scene, time,
/// the static fields of registered classes, every active object's path, the stored settings,
/// and whatever sections the game adds.
/// </summary>
public static class StateDump
{
    /// <summary>Classes whose static fields are written (the game registers its shared state here).</summary>
    public static List<Type> StaticTypes { get; } = new();

    /// <summary>Extra sections by name, each producing a value that is written as JSON.</summary>
    public static Dictionary<string, Func<object?>> Sections { get; } = new();

    public static JsonObject Build()
    {
        var rt = Runtime.Current;
        var scene = rt.Scenes.activeScene;
        var root = new JsonObject
        {
            ["scene"] = new JsonObject { ["name"] = scene?.name, ["buildIndex"] = scene?.buildIndex ?? -1 },
            ["time"] = Math.Round(Time.timeAsDouble, 4),
            ["frameCount"] = Time.frameCount,
        };
        var statics = new JsonObject();
        foreach (var t in StaticTypes)
        {
            var o = new JsonObject();
            foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (f.IsLiteral || f.Name.Contains('<') || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                object? v;
                try { v = f.GetValue(null); } catch { continue; }
                o[f.Name] = ToNode(v, 0);
            }
            // shared state kept per run is read through static properties of the same names
            foreach (var pr in t.GetProperties(BindingFlags.Static | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (pr.GetIndexParameters().Length > 0 || pr.GetMethod is not { IsPublic: true } || pr.SetMethod is not { IsPublic: true }) continue;
                if (typeof(Delegate).IsAssignableFrom(pr.PropertyType) || typeof(EngineObject).IsAssignableFrom(pr.PropertyType)) continue;
                object? v;
                try { v = pr.GetValue(null); } catch { continue; }
                o[pr.Name] = ToNode(v, 0);
            }
            statics[t.Name] = o;
        }
        root["statics"] = statics;
        var objects = new JsonArray();
        foreach (var go in rt.AllObjects()) if (go.activeInHierarchy) objects.Add(go.Path);
        root["objects"] = objects;
        root["bodies"] = BodiesDigest();
        var settings = new JsonObject();
        foreach (var (k, v) in Storage.StoredSettings.Snapshot()) settings[k] = ToNode(v, 0);
        root["settings"] = settings;
        foreach (var (name, section) in Sections)
        {
            try { root[name] = ToNode(section(), 0); }
            catch (Exception e) { root[name] = $"error: {e.Message}"; }
        }
        return root;
    }

    /// <summary>
    /// The physics bodies in a few numbers: how many, and a hash of every body's object path, position,
    /// angle and velocity, bit for bit. Two runs of the same script that agree here ended in the same state.
    /// </summary>
    private static JsonObject BodiesDigest()
    {
        var bodies = PhysicsWorld.Current.Bodies;
        var rows = new List<string>(bodies.Count);
        foreach (var rb in bodies)
        {
            if (!rb || !rb.gameObject.activeInHierarchy) continue;
            var p = rb.position;
            var v = rb.velocity;
            rows.Add(FormattableString.Invariant($"{rb.gameObject.Path}|{BitConverter.SingleToInt32Bits(p.X)}|{BitConverter.SingleToInt32Bits(p.Y)}|{BitConverter.SingleToInt32Bits(rb.rotation)}|{BitConverter.SingleToInt32Bits(v.X)}|{BitConverter.SingleToInt32Bits(v.Y)}|{BitConverter.SingleToInt32Bits(rb.angularVelocity)}"));
        }
        rows.Sort(StringComparer.Ordinal);
        var hash = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(string.Join("\n", rows)));
        return new JsonObject { ["count"] = rows.Count, ["hash"] = Convert.ToHexString(hash, 0, 12) };
    }

    public static void Write(string path)
    {
        var json = Build().ToJsonString(new JsonSerializerOptions { WriteIndented = true, NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(path, json + "\n");
    }

    // JSON has no infinity or NaN: a value that went bad is written as text rather than failing the whole dump
    private static JsonNode Num(double d, int digits)
        => double.IsFinite(d) ? JsonValue.Create(Math.Round(d, digits)) : JsonValue.Create(d.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Turns a value into JSON: objects of the scene become their paths, records their public fields.</summary>
    public static JsonNode? ToNode(object? v, int depth)
    {
        switch (v)
        {
            case null: return null;
            case JsonNode n: return n;
            case string s: return s;
            case bool b: return b;
            case int i: return i;
            case long l: return l;
            case float f: return Num(f, 5);
            case double d: return Num(d, 5);
            case Enum e: return e.ToString();
            case DateTime dt: return dt.ToString("O");
            case Vector2 v2: return new JsonArray(Num(v2.X, 4), Num(v2.Y, 4));
            case Vector3 v3: return new JsonArray(Num(v3.X, 4), Num(v3.Y, 4), Num(v3.Z, 4));
            case GameObject go: return go ? go.Path : null;
            case Component c: return c ? $"{c.gameObject.Path}:{c.GetType().Name}" : null;
            case EngineObject: return null; // destroyed
            case IAsset a: return a.AssetName;
            case IDictionary dict:
                {
                    var o = new JsonObject();
                    foreach (DictionaryEntry kv in dict) o[kv.Key.ToString()!] = depth < 6 ? ToNode(kv.Value, depth + 1) : "…";
                    return o;
                }
            case IEnumerable list:
                {
                    var a = new JsonArray();
                    if (depth < 6) foreach (var item in list) a.Add(ToNode(item, depth + 1));
                    return a;
                }
        }
        var t = v.GetType();
        if (t.IsPrimitive) return Num(Convert.ToDouble(v, System.Globalization.CultureInfo.InvariantCulture), 15);
        if (depth >= 4) return t.Name;
        var rec = new JsonObject();
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public)) rec[f.Name] = ToNode(f.GetValue(v), depth + 1);
        return rec;
    }
}
