/*
 * Turns a logged problem, passed on by ApplicationLog, into JSON built under Gate, then sends it
 * once the lock is released.
 */
namespace Infrastructure;

public static partial class Analytics
{
    public static class Crash
    {
        /// <summary>Sends "zem_error": type, description, then one "stackN" member per call-stack line.</summary>
        public static void Report(string type, string description, IReadOnlyList<string>? callStack)
        {
            string json;
            lock (Gate)
            {
                // Until EndBuild, warnings and errors this thread logs are held back, not built
                // into this object.
                BeginBuild();
                try
                {
                    Jsoner.Add("type", type);
                    Jsoner.Add("description", description);
                    if (callStack != null)
                        for (int i = 0; i < callStack.Count; i++)
                            Jsoner.Add(string.Format("stack{0}", i), callStack[i]);
                    json = Jsoner.GetJsonAndClear();
                }
                catch
                {
                    // Members already added would otherwise end up in the next event's JSON.
                    Jsoner.Clear();
                    throw;
                }
                finally { EndBuild(); }
            }
            Design.NewEvent("zem_error", json, Provider.Default);
            ReportHeldLines();
        }
    }
}
