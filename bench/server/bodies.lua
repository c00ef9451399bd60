-- Cycles through prepared request bodies, one real player's GetRanking form per line,
-- so that every request is deciphered and answered for a different player. Replies that are
-- error texts are counted and printed at the end: an error is quick to make and would flatter
-- the figures.
local bodies = {}
local n = 0
local threads = {}
errors = 0

setup = function(thread) table.insert(threads, thread) end

init = function(args)
  for line in io.lines(args[1]) do bodies[#bodies + 1] = line end
  n = math.random(#bodies)
end

request = function()
  n = n % #bodies + 1
  return wrk.format("POST", nil, { ["Content-Type"] = "application/x-www-form-urlencoded" }, bodies[n])
end

response = function(status, headers, body)
  if status ~= 200 or body:sub(1, 5) == "ERROR" then errors = errors + 1 end
end

done = function(summary, latency, requests)
  local total = 0
  for _, t in ipairs(threads) do total = total + t:get("errors") end
  io.write(string.format("error replies: %d\n", total))
end
