-- Cycles through prepared request bodies, one real player's GetRanking form per line,
-- so that every request is deciphered and answered for a different player.
local bodies = {}
local n = 0

init = function(args)
  for line in io.lines(args[1]) do bodies[#bodies + 1] = line end
  n = math.random(#bodies)
end

request = function()
  n = n % #bodies + 1
  return wrk.format("POST", nil, { ["Content-Type"] = "application/x-www-form-urlencoded" }, bodies[n])
end
