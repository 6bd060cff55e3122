using Qorv.Engine.Scene;

namespace Qorv;

/// <summary>A typed pooled copy: the object and its component of the pool's type.</summary>
public abstract class PoolingDataModel
{
    public GameObject GObject { get; set; } = null!;
    /// <summary>Made by <see cref="PoolingManager.InitDataWithModel{T}(GameObject, System.Numerics.Vector3, System.Numerics.Quaternion, Transform?, bool)"/>
    /// and not handed out again since.</summary>
    public bool IsNewCreate { get; set; }
}

public sealed class PoolingDataModel<T> : PoolingDataModel where T : class
{
    public T? Controller { get; set; }
}
