namespace Mowlark.Engine.Jobs;

/// <summary>A job run once for every index of a range; indices may run on any worker, in any order.</summary>
public interface IJobParallelFor
{
    void Execute(int index);
}

/// <summary>A job run over consecutive slices of a range; cheaper than one call per index for tight loops.</summary>
public interface IJobParallelForBatch
{
    void Execute(int startIndex, int count);
}
