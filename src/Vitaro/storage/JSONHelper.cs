using Vitaro.Engine.Data;


namespace Vitaro.Storage;

/// <summary>JSON arrays travel inside an object whose one member "data" holds the array.</summary>
public static class JSONHelper
{
    /// <summary>
    /// The <c>data</c> array of a wrapper object; null when the wrapper has no <c>data</c>.
    /// Text that is not such an object is rejected with <see cref="ArgumentException"/>.
    /// </summary>
    public static T[]? FromJson<T>(string json) => Json.FromJson<Wrapper<T>>(json).data;

    public static string ToJson<T>(T[] array) => Json.ToJson(new Wrapper<T> { data = array });

    private sealed class Wrapper<T>
    {
        public T[]? data;
    }
}
