# From the home room: the friend button opens the follow lists (following with its recommendation cell, the
# followers, the visitors), then the user search finds people by nickname; back home, the feed button opens the
# outfit feed with its cards.
#! after first-start.story
timeout 120
wait-scene 05 World
wait-text Welcome to Lumvex
tap-text Next
wait-text Spring outfit event
tap-text Close
wait-text Gift box
wait 0.6
tap-text OK
wait-text dropped by your room.
wait 1
tap-name Friends
wait-log follower/get_following_list
wait-log follower/recommend_user_list
wait 2
shot follow.png
tap-text Visitors
wait-log room/get_touched_list
wait 1.5
shot visitors.png
tap-name SearchUser
wait-text Search by nickname
wait 0.8
type Mi
key enter
wait-log follower/search_user_list
wait 2
shot search-user.png
key back
wait 1
key back
wait 1.5
tap-name OOTD
wait-log coordination/get_list_by_recommendation
wait 3
shot ootd.png
quit
