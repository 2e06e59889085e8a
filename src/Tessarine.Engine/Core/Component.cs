namespace Tessarine.Engine;

/// <summary>A piece of data or behaviour attached to a <see cref="GameObject"/>.</summary>
public abstract class Component : EngineObject
{
    // Set once when attached; every component lives on exactly one object.
    public GameObject GameObject
    {
        get => gameObject;
        internal set
        {
            gameObject = value;
            transform = value.Transform;
            scene = value.Scene;
        }
    }

    // kept here as well as on the object: a crowd's components reach their transform and scene every frame,
    // and going through the object first is one more trip through memory for each of them
    private GameObject gameObject = null!;
    private Transform transform = null!;
    private Scene scene = null!;

    public Transform Transform => transform;
    public Scene Scene => scene;
    public string Name => GameObject.Name;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Called on the clone right after it was copied from a template, before its Awake; deep-copy private state here.</summary>
    protected internal virtual void OnCloned(Cloner cloner) { }

    internal Component ShallowCopy() => (Component)MemberwiseClone();
}
