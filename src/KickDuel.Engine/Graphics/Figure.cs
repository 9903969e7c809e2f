namespace KickDuel.Engine.Graphics;

/// <summary>
/// A skeletal figure in the world: a <see cref="Skeleton"/> posed by an <see cref="AnimationState"/>,
/// advanced by the frame time every frame and drawn through the camera in its object's space.
/// Until <see cref="Setup"/> gives it a definition it has neither, and draws nothing.
/// </summary>
public sealed class Figure : WorldDrawable
{
    public Skeleton? Skeleton { get; private set; }

    public AnimationState? State { get; private set; }

    /// <summary>Makes a fresh skeleton and animation state from a definition (dropping the old ones).</summary>
    public Figure Setup(FigureData data)
    {
        Skeleton = new Skeleton(data);
        State = new AnimationState(data);
        return this;
    }

    /// <summary>Advances and poses by hand (the frame hook calls it with the frame time).</summary>
    public void Advance(float deltaSeconds)
    {
        if (Skeleton is null || State is null)
        {
            return;
        }

        State.Update(deltaSeconds);
        State.Apply(Skeleton);
    }

    public override void OnFrame() => Advance(Time.DeltaTime);

    public override void Draw(WorldDrawContext ctx)
    {
        if (Skeleton is null)
        {
            return;
        }

        // Bones the game moved after the pose was applied are honoured.
        Skeleton.UpdateWorldTransform();
        Skeleton.Draw(ctx);
    }
}
