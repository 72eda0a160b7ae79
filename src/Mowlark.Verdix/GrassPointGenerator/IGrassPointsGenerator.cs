using System.Numerics;

namespace Verdix;

/// <summary>Produces root points for a patch of blades.</summary>
public interface IGrassPointsGenerator
{
    Vector3[] GeneratePoints(int count);
}
