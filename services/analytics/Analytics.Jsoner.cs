using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Kolvex.Engine;

namespace Infrastructure;

public static partial class Analytics
{
    /// <summary>
    /// The shared parameter builder: one JSON member per entry. Shared by the main thread and the log
    /// threads, so whoever builds an event holds <see cref="Gate"/> from the first member to
    /// <see cref="GetJsonAndClear"/>.
    /// </summary>
    public static class Jsoner
    {
        private sealed class State
        {
            public readonly List<string> entries = new(64);
            public readonly StringBuilder text = new(256);
        }

        private static State S => World.Current.Services.Get<State>();

        public static int Count
        {
            get { lock (Gate) return S.entries.Count; }
        }

        public static void Add(string key, int value)
        {
            lock (Gate) S.entries.Add(Key(key) + value.ToString(CultureInfo.InvariantCulture));
        }

        public static void Add(string key, float value)
        {
            // JSON has no NaN or infinities; such a value is sent as null rather than breaking the object.
            string number = float.IsFinite(value) ? value.ToString("R", CultureInfo.InvariantCulture) : "null";
            lock (Gate) S.entries.Add(Key(key) + number);
        }

        public static void Add(string key, string? value)
        {
            lock (Gate) S.entries.Add(Key(key) + Quote(value ?? ""));
        }

        /// <summary>"{}" when empty, else the members joined in the order added; the builder is emptied.</summary>
        public static string GetJsonAndClear()
        {
            var s = S;
            lock (Gate)
            {
                if (s.entries.Count == 0) return "{}";
                s.text.Clear();
                s.text.Append('{');
                for (int i = 0; i < s.entries.Count; i++)
                {
                    if (i > 0) s.text.Append(',');
                    s.text.Append(s.entries[i]);
                }
                s.text.Append('}');
                s.entries.Clear();
                return s.text.ToString();
            }
        }


        /// <summary>Drops a half-built object (after a failed build).</summary>
        internal static void Clear()
        {
            lock (Gate) S.entries.Clear();
        }

        private static string Key(string key) => Quote(key ?? "") + ":";

        private static string Quote(string value)
            => "\"" + JsonEncodedText.Encode(value, JavaScriptEncoder.UnsafeRelaxedJsonEscaping).ToString() + "\"";
    }
}
