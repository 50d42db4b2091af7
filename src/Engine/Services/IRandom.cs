namespace Engine.Services;

/// <summary>Uniform random numbers: integers in [min, max), floats in [min, max].</summary>
public interface IRandom
{
    int Range(int minInclusive, int maxExclusive);
    float Range(float minInclusive, float maxInclusive);
}
