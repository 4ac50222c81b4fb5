using Kestrow.Components;

namespace Kestrow.Systems;

/// <summary>Gives every marked picture the colour its current scheme selects.</summary>
public sealed class CSColorSchemePictureColor : CSColorSchemePicture<CColorSchemePictureColor, Color>;
