using System.Numerics;

namespace OrbitPop.Engine;

/// <summary>
/// A template: a name plus a build function. Instantiating builds a fresh object named
/// "Name(Clone)" and runs the build function on it while it is still inactive, so Awake
/// and OnEnable see the finished object, as they would for a loaded template.
/// </summary>
public sealed class Prefab
{
    public string Name { get; }
    private readonly Action<GameObject> _build;

    public Prefab(string name, Action<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public GameObject Instantiate(Transform? parent = null) => Instantiate(Vector3.Zero, Quaternion.Identity, parent, worldPose: false);

    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
        => Instantiate(position, rotation, parent, worldPose: true);

    private GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent, bool worldPose)
    {
        var rt = Runtime.Current;
        var holder = rt.Lifecycle.BeginBuild();
        var go = new GameObject(Name + "(Clone)", rt.ActiveScene);
        try
        {
            _build(go);
        }
        finally
        {
            rt.Lifecycle.EndBuild(holder);
        }
        if (parent != null) go.transform.SetParent(parent, false);
        if (worldPose)
        {
            go.transform.position = position;
            go.transform.rotation = rotation;
        }
        rt.Lifecycle.FinishBuild(go);
        return go;
    }

    public override string ToString() => Name;
}
