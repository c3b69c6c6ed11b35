namespace Nimbrel.Engine.Physics;

/// <summary>A contact that relaxation pushes apart: solid, with at least one dynamic side.</summary>
internal struct SolidPair
{
    public int BodyA;
    public int BodyB;

    /// <summary>The radii's sum when both are circles centred on their bodies (the fast case), else -1.</summary>
    public float CircleRadiusSum;

    /// <summary>Index of the full pair in the step's contact list.</summary>
    public int Contact;

    /// <summary>The parts of a push that move A and B: each body's inverse mass over the pair's sum.</summary>
    public float ShareA;

    public float ShareB;
}
