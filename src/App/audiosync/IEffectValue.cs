namespace AudioSynchronizer;

/// <summary>How a beat routine moves a value of one type and when it has arrived.</summary>
internal interface IEffectValue<T>
{
    static abstract T Lerp(T from, T to, float t);

    static abstract bool Reached(T value, T target);
}
