-- The sample's curve line for Enter in the demo map, in the form the developers' path tools export
-- (cfg_CurveDrawLine.lua in the dev output, which replaces this one once written): a loop that rises up and to the
-- right of the main player, crosses over in front of it and comes down on its left.
local cfg_CurveDrawLine =
{
	{pathId=1,paths={{length=15.5,path={Vector3(0,0,0),Vector3(1.2,0.8,1.5),Vector3(2.2,1.8,3),Vector3(1.6,2.8,4.5),Vector3(0,3.2,5),Vector3(-1.6,2.8,4.5),Vector3(-2.2,1.8,3),Vector3(-1.2,0.8,1.5),Vector3(0,0.2,0.5)}},}},
}
return cfg_CurveDrawLine
