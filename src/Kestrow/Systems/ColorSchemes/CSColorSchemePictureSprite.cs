using Kestrow.Components;

namespace Kestrow.Systems;

/// <summary>Gives every marked picture the sprite its current scheme selects.</summary>
public sealed class CSColorSchemePictureSprite : CSColorSchemePicture<CColorSchemePictureSprite, Sprite>;
