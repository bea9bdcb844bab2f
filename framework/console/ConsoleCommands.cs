using System.Globalization;
using System.Reflection;
using System.Runtime.ExceptionServices;
using System.Text;
using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// Finds the methods declared with <see cref="ConsoleAttribute"/> and runs typed command lines against
/// them. Every answer goes to the ordinary log, so it comes back into the console as a white line.
/// </summary>
public static class ConsoleCommands
{
    /// <summary>
    /// Every declared command of the program's own assemblies: those that build on the framework (the
    /// engine, the runtime and other libraries cannot declare any, so they are not searched).
    /// </summary>
    public static List<MethodObject> Discover()
    {
        var found = new List<MethodObject>();
        var framework = typeof(ConsoleAttribute).Assembly;
        string frameworkName = framework.GetName().Name!;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm != framework && !References(asm, frameworkName)) continue;
            Type?[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var type in types)
            {
                if (type == null) continue;
                foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                {
                    var attr = m.GetCustomAttribute<ConsoleAttribute>();
                    if (attr == null) continue;
                    found.Add(new MethodObject
                    {
                        space = attr.cmdClass,
                        name = attr.cmdMethod.Length > 0 ? attr.cmdMethod : m.Name.ToLowerInvariant(),
                        help = attr.cmdInfo.Length > 0 ? attr.cmdInfo : GenerateHelp(m),
                        info = m,
                    });
                }
            }
        }
        // Assemblies load in no fixed order; a stable listing reads better in "help".
        found.Sort(static (a, b) =>
        {
            int c = string.CompareOrdinal(a.space, b.space);
            return c != 0 ? c : string.CompareOrdinal(a.name, b.name);
        });
        return found;
    }

    private static bool References(Assembly asm, string name)
    {
        if (asm.IsDynamic) return false;
        try
        {
            foreach (var r in asm.GetReferencedAssemblies())
                if (r.Name == name) return true;
        }
        catch (Exception) { /* an assembly that cannot list its references declares nothing we can run */ }
        return false;
    }

    /// <summary>"name:type" for each parameter, joined by blanks; empty without parameters.</summary>
    public static string GenerateHelp(MethodInfo method)
    {
        var sb = new StringBuilder();
        foreach (var p in method.GetParameters())
        {
            if (sb.Length > 0) sb.Append(' ');
            sb.Append(p.Name).Append(':').Append(TypeWord(p.ParameterType));
        }
        return sb.ToString();
    }

    private static string TypeWord(Type t) =>
        t == typeof(bool) ? "bool" :
        t == typeof(int) ? "int" :
        t == typeof(string) ? "string" :
        t == typeof(float) ? "float" : t.Name;

    /// <summary>
    /// Runs one typed line against <paramref name="methods"/>. A bad line only logs its answer; an
    /// exception of the command itself reaches the caller.
    /// </summary>
    public static void Run(IReadOnlyList<MethodObject> methods, string line)
    {
        line ??= "";
        if (line.ToLowerInvariant() == "help")
        {
            if (methods.Count == 0)
            {
                Log.Info("No command founded!");
                return;
            }
            var sb = new StringBuilder("List of commands:\n");
            foreach (var m in methods) sb.Append(m.space).Append(' ').Append(m.name).Append(' ').Append(m.help).Append('\n');
            Log.Info(sb.ToString());
            return;
        }

        Log.Info("Execute: " + line);
        var pieces = line.Split(' ');
        if (pieces.Length < 2)
        {
            Log.Info("Nothing to execute!");
            return;
        }
        string space = pieces[0].ToLowerInvariant(), name = pieces[1].ToLowerInvariant();
        MethodObject? command = null;
        foreach (var m in methods)
            if (m.space == space && m.name == name) { command = m; break; }
        if (command == null)
        {
            Log.Info("Command not found!");
            return;
        }
        if (!command.info.IsStatic)
        {
            Log.Info("Function is not static!");
            return;
        }

        var parameters = command.info.GetParameters();
        if (parameters.Length == 0)
        {
            Invoke(command.info, []);
            return;
        }
        if (pieces.Length != parameters.Length + 2)
        {
            Log.Info("Mismatched parameters!\n" + command.space + " " + command.name + " " + command.help);
            return;
        }
        var args = new object?[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            string piece = pieces[i + 2];
            var t = parameters[i].ParameterType;
            if (t == typeof(bool)) args[i] = piece.ToLowerInvariant() == "true";
            else if (t == typeof(int)) args[i] = int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;
            else if (t == typeof(string)) args[i] = piece;
            else if (t == typeof(float)) args[i] = float.TryParse(piece, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) ? f : 0f;
            else
            {
                Log.Info("Not a type value!");
                return;
            }
        }
        Invoke(command.info, args);
    }

    private static void Invoke(MethodInfo method, object?[] args)
    {
        try { method.Invoke(null, args); }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            // The command's own failure, as if it had been called directly.
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }
}
