namespace Infrastructure;

public static partial class Analytics
{
    /// <summary>Where an event goes; several may be combined.</summary>
    [Flags]
    public enum Provider
    {
        Default = 1,
        Firebase = 2,
        Yandex = 4,
        Appsflyer = 8,
        Tenjin = 16,
    }
}
