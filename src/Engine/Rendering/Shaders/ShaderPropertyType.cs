namespace Engine.Rendering;

/// <summary>The kind of value a shader property holds.</summary>
public enum ShaderPropertyType
{
    Float,
    Vector,
    Color,
    Texture,
    Matrix,
    Int,
}

/// <summary>A uniform a pass declares: its name, kind, and the value used when neither the material nor the globals set it.</summary>
public readonly record struct ShaderProperty(string Name, int Id, ShaderPropertyType Type, System.Numerics.Vector4 Default);
