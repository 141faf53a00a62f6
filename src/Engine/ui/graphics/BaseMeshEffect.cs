namespace Engine;

/// <summary>A component that changes its graphic's mesh after the graphic filled it (shadows, outlines).</summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexHelper vh);
}

/// <summary>Base of the mesh modifiers: it marks its graphic's mesh dirty when it changes or comes and goes.</summary>
public abstract class BaseMeshEffect : Behaviour, IMeshModifier
{
    public Graphic? graphic => gameObject.GetComponent<Graphic>();

    public abstract void ModifyMesh(VertexHelper vh);

    protected void SetGraphicDirty()
    {
        if (isAttached) graphic?.SetVerticesDirty();
    }

    internal override void onRunningChanged(bool isRunning) => SetGraphicDirty();
}
