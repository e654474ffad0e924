/*
 * Turns a signal into JSON by reflecting over its public instance properties, so a new signal type
 * needs no code here unless it carries a value of a type the switch does not list. The caller
 * passes in an object that may already hold keys such as a time or a frame number, and gets that
 * same object back with the signal's type name and fields added after them.
 */
using System.Reflection;
using System.Text.Json.Nodes;
using Game.Enity;
using Game.Grid;
using Serialization;

namespace Kickslide.Verbs;

/// <summary>A signal record as a JSON object: its plain fields camel-cased, a target as its type string, grids left out.</summary>
public static class SignalJson
{
    public static JsonObject Describe(object signal, JsonObject into)
    {
        into["signal"] = signal.GetType().Name;
        foreach (var p in signal.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (p.Name == "EqualityContract" || p.GetIndexParameters().Length > 0) continue;
            var name = char.ToLowerInvariant(p.Name[0]) + p.Name[1..];
            var v = p.GetValue(signal);
            switch (v)
            {
                case IGameGrid:
                    break;
                case IGameEntityController c:
                    into[name] = SchemaDeclaration.TypeStringOf(c);
                    break;
                case bool b:
                    into[name] = b;
                    break;
                case int i:
                    into[name] = i;
                    break;
                case float f:
                    into[name] = f;
                    break;
                case double d:
                    into[name] = d;
                    break;
                case string s:
                    into[name] = s;
                    break;
                case System.Numerics.Vector3 vec:
                    into[name] = new JsonArray(vec.X, vec.Y, vec.Z);
                    break;
                // Only a missing entity is written as an explicit null, and the declared property
                // type decides that, since a null has no runtime type. A null string matches no
                // case, so its key is absent.
                case null when typeof(IGameEntityController).IsAssignableFrom(p.PropertyType):
                    into[name] = null;
                    break;
            }
        }
        return into;
    }
}
