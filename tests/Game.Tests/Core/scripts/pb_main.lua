-- A game script's use of the protocol-buffer module, started by the Lua host as its main script.
local pb = require "pb"

function main()
  local ok, problem = pb.loadfile("schemas/hero.pb")
  assert(ok, problem)
  local bytes = pb.encode("demo.Hero", {
    name = "Ann", items = { { id = 1 }, { id = 2, label = "shield" } }, spell = 3, kind = "WARRIOR",
  })
  local hero = pb.decode("demo.Hero", bytes)
  local empty = pb.decode("demo.Hero", "")
  local defaults = pb.defaults("demo.Hero")
  pbReport = table.concat({
    hero.name, hero.hp, hero.kind, #hero.items, hero.items[2].label, hero.arm, hero.spell,
    empty.hp, empty.kind, tostring(empty.arm), defaults.hp, pb.enum("demo.Kind", "MAGE"),
    tostring(pcall(pb.encode, "demo.Hero", { hp = "many" })),
  }, " ")
end
