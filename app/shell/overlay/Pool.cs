namespace Lumvex.App.Shell.Overlay;

/// <summary>Idle copies of one template object, handed out and taken back instead of made and destroyed.</summary>
public sealed class Pool : Component
{
    /// <summary>The object every pooled copy is cloned from.</summary>
    public GameObject? template;

    /// <summary>Idle objects, the oldest first.</summary>
    public readonly List<GameObject> list = new();

    public void Init(GameObject templateObject) => template = templateObject;

    /// <summary>The oldest idle object, activated and detached from the pool (a new one when none is idle).</summary>
    public GameObject Get()
    {
        list.RemoveAll(static o => !o.IsAlive || o.IsDestroying);
        if (list.Count == 0) Push();
        var obj = list[0];
        list.RemoveAt(0);
        obj.SetActive(true);
        obj.SetParent(null);
        return obj;
    }

    /// <summary>Makes one idle object from the template as an inactive child of the pool.</summary>
    public void Push()
    {
        if (template == null || !template.IsAlive) throw new InvalidOperationException($"pool '{Name}' has no template");
        var obj = GameObject.Instantiate(template, GameObject);
        obj.Name = template.Name;
        obj.SetActive(false);
        list.Add(obj);
    }

    public void Release(GameObject obj)
    {
        if (!obj.IsAlive || list.Contains(obj)) return;
        obj.SetActive(false);
        obj.SetParent(GameObject);
        list.Add(obj);
    }
}
