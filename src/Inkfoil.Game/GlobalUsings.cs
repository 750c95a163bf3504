global using System.Numerics;
global using Inkfoil.Engine;
